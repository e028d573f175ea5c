/*
 * Pins the exact JSON text that encodeGameData makes from a U8ExtraGameData record. The tests
 * compare whole strings, so a change in member order, number format or escaping shows up as a
 * failure. They go through SDKInterfaceDefault, held as its base type U8SDKInterface, and also
 * cover null strings and a null record.
 */
using Ky.Engine.Core;
using Ky.Platform;

namespace Ky.Client.Tests.Platform;

public sealed class EncodeGameDataTests
{
    readonly U8SDKInterface m_sdk = new SDKInterfaceDefault();

    [Fact]
    public void AFreshRecordIsTypeZeroWithEmptyStringsAndZerosInTheSdksOrder()
    {
        Assert.Equal(
            """{"dataType":0,"roleID":"","roleName":"","roleLevel":"","serverID":0,"serverName":"","moneyNum":0,"alisServerID":0,"auxId":0,"dataTypeValue":"","Gender":"","Professionid":0,"Profession":"","Power":0,"Partyid":"","partyName":"","Partyroleid":0,"Partyrolename":"","VipLevel":0,"roleCreateTime":0,"roleLevelUpTime":0,"data_id":0,"data_name":""}""",
            m_sdk.encodeGameData(new U8ExtraGameData()));
    }

    [Fact]
    public void EveryFieldLandsInItsMemberWithNumbersAsNumbersAndTextEscaped()
    {
        // The first constructor argument comes out as dataType 22 and the second as dataTypeValue.
        // The initializer lists members in a different order from the expected text, which shows
        // that the output order does not depend on assignment.
        var data = new U8ExtraGameData(U8ExtraGameData.TYPE_FINISH_CDN, "cdn")
        {
            roleID = "r1", roleName = "勇者 \"A\"", roleLevel = "12", serverID = 3, alisServerID = 4, VipLevel = 5,
            serverName = "s", moneyNum = 6, Gender = "f", Professionid = 7, Profession = "p", Power = 8, Partyid = "g",
            partyName = "gn", Partyroleid = 9, Partyrolename = "gr", roleCreateTime = uint.MaxValue,
            roleLevelUpTime = long.MaxValue, auxId = 10, data_id = 11, data_name = "dn",
        };

        Assert.Equal(
            """{"dataType":22,"roleID":"r1","roleName":"\u52C7\u8005 \u0022A\u0022","roleLevel":"12","serverID":3,"serverName":"s","moneyNum":6,"alisServerID":4,"auxId":10,"dataTypeValue":"cdn","Gender":"f","Professionid":7,"Profession":"p","Power":8,"Partyid":"g","partyName":"gn","Partyroleid":9,"Partyrolename":"gr","VipLevel":5,"roleCreateTime":4294967295,"roleLevelUpTime":9223372036854775807,"data_id":11,"data_name":"dn"}""",
            m_sdk.encodeGameData(data));
    }

    [Fact]
    public void AStringSetToNilIsEmptyAndNoRecordIsTheEmptyTextWithAnErrorLogged()
    {
        var logged = new List<(string, LogType)>();
        void Record(string text, string stack, LogType type) => logged.Add((text, type));
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.MessageReceived += Record;
        try
        {
            Assert.Contains("\"roleName\":\"\"", m_sdk.encodeGameData(new U8ExtraGameData { roleName = null! }), StringComparison.Ordinal);
            Assert.Equal("", m_sdk.encodeGameData(null));
        }
        finally
        {
            Log.MessageReceived -= Record;
        }
        // Exactly one entry is expected, so the null roleName must be encoded without logging
        // anything.
        Assert.Equal([("error:there is no game data to encode", LogType.Error)], logged);
    }
}
