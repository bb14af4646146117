using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// A horizontal 0..1 slider over its node's rectangle. A press sets the value at the pointer and a drag
/// follows it; <see cref="ValueChanged"/> fires on every change, <see cref="DragEnded"/> when the press ends.
/// The fill node is stretched from the left to the value, the handle node is anchored at the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _value;
    private bool _pressed;

    public Node? Fill { get; set; }
    public Node? Handle { get; set; }
    public bool Interactable { get; set; } = true;

    public event Action<float>? ValueChanged;
    /// <summary>The press or drag that moved the slider ended (the moment to save or play a sample).</summary>
    public event Action<float>? DragEnded;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without firing <see cref="ValueChanged"/> (loading a saved setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        var changed = v != _value;
        _value = v;
        Place();
        if (changed && notify)
        {
            try { ValueChanged?.Invoke(v); }
            catch (Exception e) { Log.Error($"{Node?.Name} value change failed: {e.Message}"); }
        }
    }

    protected internal override void Awake() => Place();

    private void Place()
    {
        if (Fill != null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(_value, 1f);
            Fill.Pivot = new Vector2(0f, 0.5f);
            Fill.AnchoredPosition = Vector2.Zero;
            Fill.SizeDelta = Vector2.Zero;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(_value, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
        Game.MarkDirty();
    }

    /// <summary>The value under a canvas point.</summary>
    public float ValueAt(Vector2 canvasPoint)
    {
        if (!System.Numerics.Matrix3x2.Invert(Node.WorldMatrix, out var inv)) return _value;
        var p = Vector2.Transform(canvasPoint, inv);
        var r = Node.LocalRect;
        return r.W <= 0 ? _value : Math.Clamp((p.X - r.X) / r.W, 0f, 1f);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        _pressed = true;
        Value = ValueAt(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (_pressed) Value = ValueAt(e.Position);
    }

    public void OnEndDrag(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        try { DragEnded?.Invoke(_value); }
        catch (Exception ex) { Log.Error($"{Node.Name} drag end failed: {ex.Message}"); }
    }
}
