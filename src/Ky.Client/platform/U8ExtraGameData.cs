using Ky.Scripting;

namespace Ky.Platform;

/// <summary>
/// A game event reported to the channel SDK (<see cref="KySDKManager.SubmitGameData"/> takes its
/// <see cref="U8SDKInterface.encodeGameData"/> text). Strings start empty, numbers at 0; <see cref="dataType"/> is one
/// of the TYPE_ codes.
/// </summary>
[LuaBind]
public sealed class U8ExtraGameData
{
    public const int TYPE_SELECT_SERVER = 1;
    public const int TYPE_CREATE_ROLE = 2;
    public const int TYPE_ENTER_GAME = 3;
    public const int TYPE_LEVEL_UP = 4;
    public const int TYPE_EXIT_GAME = 5;
    public const int TYPE_PHP_STATUS = 6;
    public const int TYPE_VIP_UP = 7;
    public const int TYPE_GOOGLE_ACHIEVEMENT = 8;
    public const int TYPE_IGAW_OPEN = 9;
    public const int TYPE_FIRSTTIME_NEW = 10;
    public const int TYPE_REBIRTH_CIRCLE = 11;
    public const int TYPE_CHANGE_ACCOUNTS = 12;
    public const int TYPE_CHANGE_ACTOR = 13;
    public const int TYPE_FACEBOOK_ACTIVITY = 15;
    public const int TYPE_FINISH_QUEST = 17;
    public const int TYPE_TITLE_GET = 18;
    public const int TYPE_START_CDN = 21;
    public const int TYPE_FINISH_CDN = 22;
    public const int LOGIN_STATUT_CONNECT_GATE = 2;
    public const int LOGIN_STATUT_CONNECT_GATE_SUCC = 3;
    public const int LOGIN_STATUT_CONNECT_GATE_DISCONNECT = 4;
    public const int LOGIN_STATUT_CONNECT_SEND_LOGIN_MSG = 5;
    public const int LOGIN_STATUT_CONNECT_RET_MSG = 16;
    public const int LOGIN_STATUT_CREATE_ACTOR = 17;
    public const int LOGIN_STATUT_SEND_CREATE_ACTOR = 18;
    public const int LOGIN_STATUT_CREATE_ACTOR_SUCC = 19;
    public const int LOGIN_STATUT_START_ENTER = 21;
    public const int LOGIN_STATUT_LOGIN_SUCC = 28;

    public int dataType;
    public string roleID = "";
    public string roleName = "";
    public string roleLevel = "";
    public int serverID;
    public int alisServerID;
    public int VipLevel;
    public string serverName = "";
    public int moneyNum;
    public string dataTypeValue = "";
    public string Gender = "";
    public int Professionid;
    public string Profession = "";
    public int Power;
    public string Partyid = "";
    public string partyName = "";
    public int Partyroleid;
    public string Partyrolename = "";
    public uint roleCreateTime;
    public long roleLevelUpTime;
    public int auxId;
    public int data_id;
    public string data_name = "";

    public U8ExtraGameData()
    {
    }

    /// <summary>A record of the event <paramref name="type"/> with <paramref name="value"/> as its <see cref="dataTypeValue"/>.</summary>
    public U8ExtraGameData(int type, string value)
    {
        dataType = type;
        dataTypeValue = value ?? "";
    }
}
