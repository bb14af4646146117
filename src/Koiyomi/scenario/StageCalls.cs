using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The few stage-controller operations the dispatcher calls besides CommandON.</summary>
internal static class StageCalls
{
    public static void StillDelete(Node? slot) => Call(slot, "STILL_DELETE");
    public static void BgmStop(Node? slot, string commandLine) => Call(slot, "BGM_STOP", commandLine);
    public static void CharaClear(Node? slot) => Call(slot, "TestEND");

    private static void Call(Node? slot, string method, params object[] args)
    {
        var ctrl = slot?.GetComponent<IF_Command>();
        if (ctrl == null) return;
        var m = ctrl.GetType().GetMethod(method, args.Select(a => a.GetType()).ToArray());
        if (m == null) return;
        try { m.Invoke(ctrl, args); }
        catch (Exception e) { Log.Error($"{ctrl.GetType().Name}.{method} failed: {e.InnerException?.Message ?? e.Message}"); }
    }
}
