using System.Text.Json;
using Lintora.Game.Platform;
using Lintora.Game.Common;

namespace ZOSDK;

/// <summary>The analytics bridge: events and user properties to the ThinkingData side, plus the attribution hooks.</summary>
public static class Analytics
{
    /// <summary>The Java analytics class whose static "instance" is the analytics object.</summary>
    public const string AnalyticsClass = "com.vexorin.analytics.Analytics";

    static Analytics() => StaticResets.Register(Reset);

    static bool resolved;
    static AndroidJavaObject? analyticsInstance;

    /// <summary>The analytics object, looked up on first use; null when the Java side lacks it.</summary>
    public static AndroidJavaObject? AnalyitcsInstance
    {
        get
        {
            if (!resolved)
            {
                resolved = true;
                analyticsInstance = AndroidJavaClass.Find(AnalyticsClass)?.CallStatic<AndroidJavaObject>("instance");
            }
            return analyticsInstance;
        }
    }

    /// <summary>A map as the JSON writer writes it; a missing map is "null".</summary>
    public static string ToJson(Dictionary<string, object>? dict) => dict == null ? "null" : JsonSerializer.Serialize(dict);

    /// <summary>Sends an event with its properties; an empty name sends nothing.</summary>
    public static void SetThinkTrackEvent(string? eventName, Dictionary<string, object>? dict)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        AnalyitcsInstance?.Call("logThinkingDataEvent", eventName, ToJson(dict));
    }

    /// <summary>Sets user properties; a missing map sends nothing.</summary>
    public static void SetThinkUser(Dictionary<string, object>? dict)
    {
        if (dict == null) return;
        AnalyitcsInstance?.Call("setThinkingDataUserProperty", ToJson(dict));
    }

    /// <summary>The analytics distinct id; the empty text without the analytics object.</summary>
    public static string getThinkDataDistinctId() => AnalyitcsInstance?.Call<string>("getThinkingDataDistinctId") ?? "";

    /// <summary>Starts the analytics service with an application id.</summary>
    public static void InitShuShuSDK(string appId)
    {
        if (string.IsNullOrEmpty(appId)) return;
        AnalyitcsInstance?.Call("initThinkingData", AndroidManager.GetContext(), appId);
    }

    /// <summary>Sets the visitor id.</summary>
    public static void SetThinkVistorID(string vistorName) => CallWithText("setThinkingDataVisitorID", vistorName);

    /// <summary>Sets the login id.</summary>
    public static void SetThinkLoginID(string loginID) => CallWithText("setThinkingDataUserID", loginID);

    /// <summary>Forgets the login id.</summary>
    public static void SetThinkLogout() => AnalyitcsInstance?.Call("setThinkingDataLogout");

    /// <summary>Sets properties sent with every event.</summary>
    public static void SetThinkSuperProperties(Dictionary<string, object>? dict) =>
        AnalyitcsInstance?.Call("setThinkingDataUserSuperProperty", ToJson(dict));

    /// <summary>Removes one property sent with every event.</summary>
    public static void UnsetThinkProperties(string propertiesName) => CallWithText("unSetThinkingDataUserSuperProperty", propertiesName);

    /// <summary>Starts timing an event.</summary>
    public static void SetThinkTimeTrackEvent(string timeEventName) => CallWithText("logThinkingDataTimeEvent", timeEventName);

    /// <summary>Sets user properties that keep their first value.</summary>
    public static void SetThinkUserOnce(Dictionary<string, object>? dict) => AnalyitcsInstance?.Call("setThinkingDataUserOnce", ToJson(dict));

    /// <summary>Adds to numeric user properties.</summary>
    public static void SetThinkUserAdd(Dictionary<string, object>? dict) => AnalyitcsInstance?.Call("setThinkingDataUserAdd", ToJson(dict));

    /// <summary>Deletes the user.</summary>
    public static void DeleteThinkUser() => AnalyitcsInstance?.Call("deleteThinkingDataUser");

    /// <summary>Starts the ReYun service.</summary>
    public static void InitReYunSDK(string appKey, string channelId) =>
        AnalyitcsInstance?.Call("initReyun", AndroidManager.GetCurrentlyActivity(), appKey, channelId);

    /// <summary>Sends a ReYun event.</summary>
    public static void LogReYunEvent(string eventToken) => CallWithText("setTrackingEvent", eventToken);

    /// <summary>Sends a ReYun registration.</summary>
    public static void LogReYunRegisterEvent(string account) => CallWithText("logReYunRegister", account);

    /// <summary>Sends an attribution revenue event.</summary>
    public static void LogAdjustRevenueEvent(string eventToken, double prices, string currency) =>
        AnalyitcsInstance?.Call("logAdjustRevenueEvent", eventToken, prices, currency);

    /// <summary>Stores the attribution network.</summary>
    public static void SaveAttribution(string att) => CallWithText("setAdjustNetwork", att);

    /// <summary>An attribution event: checked for a token and kept on the device (a debug line only).</summary>
    public static void LogAdjustEvent(string eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Lintora.Engine.Log.Info("Adjust event " + eventToken);
    }

    /// <summary>Firebase events are not sent from this game.</summary>
    public static void LogFirebaseEvent(string eventName, Dictionary<string, object>? dict) { }

    /// <summary>Attribution user data is not uploaded from this game.</summary>
    public static void UploadAdjustUserDataToServer(string key, string value) { }

    static void CallWithText(string method, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        AnalyitcsInstance?.Call(method, text);
    }

    internal static void Reset()
    {
        resolved = false;
        analyticsInstance = null;
    }
}
