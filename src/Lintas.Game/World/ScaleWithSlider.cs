/*
 * Starts the object and its slider together at 0.1, after which OnScaleChanged copies each slider
 * change to all three axes of the local scale.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.World;

/// <summary>Lets a slider scale an object uniformly between 0.1 and 0.3.</summary>
public sealed class ScaleWithSlider : Component
{
    public GameObject? scaledObject;
    public Slider? scaleSlider;

    protected override void Start()
    {
        if (scaledObject != null) scaledObject.Transform.LocalScale = new Vector3(0.1f);
        if (scaleSlider == null) return;
        scaleSlider.MinValue = 0.1f;
        scaleSlider.MaxValue = 0.3f;
        // Listeners are not told, so this must equal the scale set above, or slider and object
        // disagree until the first change.
        scaleSlider.SetValueWithoutNotify(0.1f);
        scaleSlider.OnValueChanged.AddListener(OnScaleChanged);
    }

    public void OnScaleChanged(float value)
    {
        if (scaledObject != null) scaledObject.Transform.LocalScale = new Vector3(value);
    }
}
