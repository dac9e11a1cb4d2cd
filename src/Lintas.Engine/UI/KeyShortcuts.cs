namespace Lintas.Engine.UI;

/// <summary>
/// The keyboard and pad side of the UI, run once a frame before the scene's updates, the same in the window and
/// headless: held keys become the key map's actions, and a button's shortcut key works it like a finger (press on
/// key down, release on key up, a click when the pointer would still reach it). A shortcut presses only a button
/// that a pointer at its place would reach, so a key cannot press what a notice or a screen covers.
/// </summary>
internal sealed class KeyShortcuts
{
    private readonly GameEngine _engine;
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _held = new();
    private readonly List<Canvas> _canvases = new();

    public KeyShortcuts(GameEngine engine) => _engine = engine;

    public void Process(Scene scene)
    {
        var input = _engine.Input;
        input.ApplyKeyMap();
        if (input.AnyKeyDown) PressNew(scene, input);
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var b = _held[i];
            if (!b.IsDestroyed && input.GetKey(b.Shortcut)) continue;
            _held.RemoveAt(i);
            if (b.IsDestroyed) continue;
            var data = new PointerData(input.PointerPosition, input.PointerPosition, -1);
            bool reaches = _engine.Ui.PointerReaches(b);
            b.OnPointerUp(data);
            if (reaches) b.OnPointerClick(data);
        }
    }

    /// <summary>Forgets the buttons its keys hold, so their keys coming up later click nothing (the buttons
    /// themselves are let go by <see cref="UiSystem.LetGoAll"/>).</summary>
    public void LetGo() => _held.Clear();

    private void PressNew(Scene scene, InputState input)
    {
        _canvases.Clear();
        _canvases.AddRange(_engine.Ui.Canvases(scene));
        _buttons.Clear();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].GameObject.CollectInChildren(_buttons, includeInactive: false);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.Shortcut == Key.None || !input.GetKeyDown(b.Shortcut) || _held.Contains(b)) continue;
            if (!_engine.Ui.PointerReaches(b)) continue;
            _held.Add(b);
            b.OnPointerDown(new PointerData(input.PointerPosition, input.PointerPosition, -1));
        }
    }
}
