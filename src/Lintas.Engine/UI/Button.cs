namespace Lintas.Engine.UI;

/// <summary>
/// A pressable UI element. A click is a press and release on the same button; press and release events fire
/// on their own for hold-to-use controls (horn, pedals). A non-interactable or disabled button ignores the pointer.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Image? _image;

    public bool Interactable { get; set; } = true;
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();
    public bool IsPressed { get; private set; }
    /// <summary>A keyboard or gamepad key that works the button as a click, shown as a small hint.</summary>
    public Key Shortcut { get; set; }

    /// <summary>The image the button shows; its colour is the button's colour.</summary>
    public Image? Image
    {
        get => _image ??= GameObject.GetComponent<Image>();
        set => _image = value;
    }

    public bool IsUsable => Interactable && IsActiveAndEnabled;

    public void OnPointerDown(PointerData pointer)
    {
        if (!IsUsable) return;
        IsPressed = true;
        OnPress.Invoke(this, "press");
    }

    public void OnPointerUp(PointerData pointer)
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnRelease.Invoke(this, "release");
    }

    public void OnPointerClick(PointerData pointer)
    {
        if (IsUsable) OnClick.Invoke(this, "click");
    }

    protected override void OnDisable() => IsPressed = false;
}
