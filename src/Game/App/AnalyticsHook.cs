namespace KelvoChase.Game.App;

/// <summary>Temporary bridge to the analytics service until its port lands.</summary>
internal static class AnalyticsHook
{
    public static void CustomEvent(string name, Dictionary<string, object> parameters)
    {
        _ = name;
        _ = parameters;
    }
}
