/*
 * Holds a number kept between two bounds and lets a pointer set it. Press and drag both go through
 * DragTo, which turns the pointer's horizontal place in the element's screen rectangle into a
 * value and assigns it to Value. That setter limits and rounds it, then tells the listeners.
 */
namespace Lintas.Engine.UI;

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged by the pointer.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent<float> OnValueChanged { get; } = new();
    public Image? Fill { get; set; }
    public Image? Handle { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            // Ordering the bounds first keeps Math.Clamp from throwing when MinValue is above
            // MaxValue.
            float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value is not announced, so with WholeNumbers a drag within one step
            // stays silent.
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value)
    {
        float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        _value = WholeNumbers ? MathF.Round(v) : v;
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);

    public void OnPointerDown(PointerData pointer) => DragTo(pointer);
    public void OnDrag(PointerData pointer) => DragTo(pointer);

    private void DragTo(PointerData pointer)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((pointer.Position.X - r.X) / r.Width, 0f, 1f);
        // With bounds 10 and 0, a pointer a quarter of the way along gives 7.5, so swapped bounds
        // run the slider backwards.
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}
