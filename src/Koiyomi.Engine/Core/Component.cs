using System.Collections;

namespace Koiyomi.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Awake runs when the component is added to an active node
/// (or when its node first becomes active), Start before its first Update, OnDestroy when the node goes.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    internal bool Awoken;
    internal bool Started;
    public bool Enabled { get; set; } = true;

    public string name => Node.Name;
    public bool IsDestroyed => Node == null || Node.IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a copy made by <see cref="Node.Instantiate"/> after its references were remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Whether the loop must visit this component each frame: it has an Update of its own, or a Start not yet run.
    /// Most components (pictures, texts, buttons) have neither, and a waiting screen holds hundreds of them.
    /// </summary>
    internal bool WantsFrames => !Started || (_ownUpdate ??= UpdatesOwnType.GetOrAdd(GetType(), HasOwnUpdate));

    // Asked of every component of a waiting screen several times a second: looked up once.
    private bool? _ownUpdate;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdatesOwnType = new();

    private static bool HasOwnUpdate(Type t) =>
        t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator routine) => Game.Routines.Start(Node, routine);
    public void StopRoutine(RoutineHandle? handle) => Game.Routines.Stop(handle);
    public void StopAllRoutines() => Game.Routines.StopAll(Node);
}
