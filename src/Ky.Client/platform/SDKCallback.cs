using Ky.Diagnostics;
using Ky.Engine.Core;

namespace Ky.Platform;

/// <summary>
/// The receiver of the channel SDK's answers: the phone sends each as a text message to the scene object
/// "SDKCallback", method "SDKCallBack", which hands it to <see cref="KySDKManager.SDKCallBack"/>. Main thread only.
/// </summary>
public sealed class SDKCallback : Behaviour
{
    /// <summary>The scene object the answers are addressed to.</summary>
    public const string ObjectName = "SDKCallback";

    /// <summary>The method the answers call.</summary>
    public const string MethodName = "SDKCallBack";

    static readonly object s_lock = new();
    static SDKCallback? s_instance;

    /// <summary>The receiver, found by its object's name or made (on an object that survives scene loads).</summary>
    public static SDKCallback InitCallback()
    {
        lock (s_lock)
        {
            Helper.Log("SDKCallback init");
            if (!IsAlive(s_instance))
            {
                var holder = GameObject.Find("/" + ObjectName);
                if (holder is null)
                {
                    holder = new GameObject(ObjectName);
                    DontDestroyOnLoad(holder);
                }
                s_instance = holder.GetComponent<SDKCallback>() ?? holder.AddComponent<SDKCallback>();
            }
            return s_instance;
        }
    }

    /// <summary>An answer of the SDK, passed to Lua as it came.</summary>
    public void SDKCallBack(string msg) => KySDKManager.Instance?.SDKCallBack(msg);

    /// <summary>Forgets the receiver of an ended session.</summary>
    internal static void Reset()
    {
        lock (s_lock)
            s_instance = null;
    }
}
