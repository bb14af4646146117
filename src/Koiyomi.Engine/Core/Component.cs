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
    internal bool WantsFrames => !Started || (_ownUpdate ??= ComponentTypes.UpdatesItself(GetType()));

    // Asked of every component of a waiting screen several times a second: looked up once.
    private bool? _ownUpdate;

    /// <summary>A field-by-field copy, not yet awake or started, for <see cref="NodeCloner"/>.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = false;
        copy.Started = false;
        return copy;
    }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator routine) => Game.Routines.Start(Node, routine);
    public void StopRoutine(RoutineHandle? handle) => Game.Routines.Stop(handle);
    public void StopAllRoutines() => Game.Routines.StopAll(Node);
}
