using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Base of the managers: one object per scene, reached through <see cref="Instance"/>.</summary>
/// <remarks>
/// The accessor is static, as the managers' callers expect, and its cache is the one piece of process-wide state the
/// app keeps: every read checks that the cached manager lives in the current host's scenes and looks again when it
/// does not, so hosts side by side each get their own.
/// </remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static T? instance;

    /// <summary>
    /// The cached manager, or the first one found in the loaded scenes; a destroyed one counts as none.
    /// Writes the type name with "is nothing" to the error log when there is none.
    /// </summary>
    public static T? Instance
    {
        get
        {
            // Read once: another host's thread may set the cache meanwhile.
            var c = instance;
            if (!IsLive(c))
            {
                instance = c = Game.Current == null ? null : Game.Scenes.FindObjectOfType<T>();
                if (c == null) Log.Error(typeof(T).Name + "is nothing");
            }
            return c;
        }
    }

    /// <summary>The live manager, or none without a line in the log: for callers that go on without it.</summary>
    public static T? Optional
    {
        get
        {
            var c = instance;
            if (!IsLive(c)) instance = c = Game.Current == null ? null : Game.Scenes.FindObjectOfType<T>();
            return c;
        }
    }

    /// <summary>True when a live manager of this type exists, without logging.</summary>
    public static bool Exists => Optional != null;

    // An object of a host that has been replaced (a previous run, a previous test) is as good as destroyed.
    private static bool IsLive(T? c) =>
        c != null && !c.IsDestroyed && Game.Current != null && c.Node.Scene is { } s && Game.Scenes.LiveScenes().Contains(s);
}
