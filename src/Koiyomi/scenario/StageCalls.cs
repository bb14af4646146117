/*
 * Runs one operation of the stage controller found on a slot's node and logs an exception it
 * throws, so that a failing controller does not stop the caller.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The stage-controller operations the dispatcher calls besides CommandON; an empty slot does nothing.</summary>
internal static class StageCalls
{
    public static void StillDelete(Node? slot) => Guard(slot?.GetComponent<ComSTILLCtrl>(), c => c.STILL_DELETE(), "STILL_DELETE");

    public static void BgmStop(Node? slot, string commandLine) => Guard(slot?.GetComponent<ComBGMCtrl>(), c => c.BGM_STOP(commandLine), "BGM_STOP");

    public static void CharaClear(Node? slot) => Guard(slot?.GetComponent<ComCHARACtrl>(), c => c.TestEND(), "TestEND");

    private static void Guard<T>(T? ctrl, Action<T> call, string what) where T : class
    {
        // Reached for an empty slot and for a node without that controller alike.
        if (ctrl == null) return;
        try { call(ctrl); }
        catch (Exception e) { Log.Error($"{what} failed: {e.Message}"); }
    }
}
