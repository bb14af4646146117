namespace Koiyomi.Engine;

/// <summary>
/// Runs its click actions when pressed and released over it. Tints its target graphic while the pointer
/// hovers or presses, and greys it while not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private List<Action> _onClick = new();
    private bool _interactable = true;
    private bool _hover, _pressed;

    /// <summary>The graphic to tint; the node's own graphic when none is set.</summary>
    public Graphic? Target { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1f, 0.95f, 0.95f);
    public Color PressedTint { get; set; } = new(0.86f, 0.8f, 0.82f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.75f, 0.76f, 0.6f);

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; if (!value) _pressed = false; ApplyTint(); } }
    }

    /// <summary>Whether Tab and the arrows stop here; off for full-screen touch areas, which keys reach through shortcuts.</summary>
    public bool Focusable { get; set; } = true;

    public IReadOnlyList<Action> OnClick => _onClick;
    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveListener(Action a) => _onClick.Remove(a);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>What a click does; keyboard shortcuts call this so a key and the button share one path.</summary>
    public void Click()
    {
        if (!_interactable || IsDestroyed) return;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"{Node.Name} click failed: {e.Message}"); }
        }
    }

    protected internal override void Awake() => ApplyTint();

    protected internal override void OnCloned(Component original) => _onClick = new List<Action>(_onClick);

    public void OnPointerDown(PointerEvent e) { if (_interactable) { _pressed = true; ApplyTint(); } }
    public void OnPointerUp(PointerEvent e) { _pressed = false; ApplyTint(); }
    public void OnPointerClick(PointerEvent e) => Click();
    public void OnPointerEnter(PointerEvent e) { _hover = true; ApplyTint(); }
    public void OnPointerExit(PointerEvent e) { _hover = false; ApplyTint(); }

    private void ApplyTint()
    {
        var g = Target ?? Node?.GetComponent<Graphic>();
        if (g == null) return;
        g.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : _hover ? HoverTint : NormalTint;
    }
}
