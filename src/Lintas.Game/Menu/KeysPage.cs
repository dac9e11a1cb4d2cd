using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>
/// The Keys page of the settings: a row per action of the key map with two keyboard slots and one pad slot. Picking
/// a slot waits for the next key or pad button (Esc or B cancels); one that another action already uses asks
/// whether to swap. Every change is written to the key file at once and works from the next frame.
/// </summary>
public sealed class KeysPage : Component
{
    public static KeysPage? instance { get => SceneRegistry.Get<KeysPage>(); set => SceneRegistry.Set(value); }

    public const int SlotsPerRow = 3;
    public const int PadSlot = 2;

    /// <summary>Row i is action i of <see cref="KeyMap.ActionNames"/>; its children 1 to 3 are its slot buttons.</summary>
    [SceneSet] public Transform? rowsPrt;
    [SceneSet] public Button? defaultsBtn;
    [SceneSet] public Text? statusTxt;
    [SceneSet] public GameObject? waitPanel;
    [SceneSet] public Text? waitTxt;
    [SceneSet] public Button? waitCancelBtn;
    [SceneSet] public GameObject? conflictPanel;
    [SceneSet] public Text? conflictTxt;
    [SceneSet] public Button? swapBtn;
    [SceneSet] public Button? conflictCancelBtn;
    public MenuNav? nav;

    /// <summary>Row * <see cref="SlotsPerRow"/> + slot.</summary>
    public Button?[] slotBtns = [];
    public int picking = -1;
    public Key pressed;
    public string? usedBy;

    private static IReadOnlyList<string> Actions => KeyMap.ActionNames;
    private InputState In => GameObject.Scene.Engine.Input;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The capture lives in the engine's input, which outlives the menu.
        if (picking >= 0) In.EndKeyCapture();
    }

    protected override void Start()
    {
        slotBtns = new Button?[Actions.Count * SlotsPerRow];
        for (int r = 0; r < Actions.Count; r++)
        {
            var row = Lookup.ChildAt(this, rowsPrt, r, "key row");
            for (int s = 0; s < SlotsPerRow; s++)
            {
                int i = r * SlotsPerRow + s;
                slotBtns[i] = Lookup.At<Button>(this, row, 1 + s, "key slot");
                slotBtns[i]?.OnClick.AddListener(() => Pick(i));
            }
        }
        defaultsBtn?.OnClick.AddListener(Defaults);
        swapBtn?.OnClick.AddListener(Swap);
        conflictCancelBtn?.OnClick.AddListener(CloseConflict);
        waitCancelBtn?.OnClick.AddListener(() => Cancel());
        nav ??= GameObject.Scene.FindObjectOfType<MenuNav>();
        waitPanel?.SetActive(false);
        conflictPanel?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        if (picking < 0 || usedBy != null || !In.TryTakeCapturedKey(out var key)) return;
        Take(key);
    }

    /// <summary>Waits for the key or button that slot <paramref name="i"/> should hold.</summary>
    public void Pick(int i)
    {
        if ((uint)i >= (uint)slotBtns.Length || picking >= 0) return;
        picking = i;
        In.BeginKeyCapture();
        if (waitTxt != null) waitTxt.Value = KeysTexts.PressFor(KeysTexts.Label(Actions[i / SlotsPerRow]));
        waitPanel?.SetActive(true);
        Focus(waitCancelBtn);
    }

    /// <summary>Leaves a pick or the swap question without a change; false when neither was open (Esc then goes
    /// back a page).</summary>
    public bool Cancel()
    {
        if (picking < 0) return false;
        if (usedBy != null)
        {
            CloseConflict();
            return true;
        }
        In.EndKeyCapture();
        Done();
        return true;
    }

    private void Take(Key key)
    {
        if (key is Key.Escape or Key.PadB)
        {
            Done();
            return;
        }
        int row = picking / SlotsPerRow;
        var action = Actions[row];
        var map = In.Map;
        if (map.KeysFor(action).Contains(key))
        {
            // Already one of this action's: nothing to change.
            Show(KeysTexts.Bound(KeysTexts.Label(action), key));
            Done();
            return;
        }
        pressed = key;
        var other = map.ActionUsing(key, action);
        if (other == null)
        {
            Bind(null);
            return;
        }
        usedBy = other;
        waitPanel?.SetActive(false);
        if (conflictTxt != null) conflictTxt.Value = KeysTexts.AlreadyUsed(key, KeysTexts.Label(other));
        conflictPanel?.SetActive(true);
        Focus(swapBtn);
    }

    /// <summary>Binds the pressed key; the other action that had it gets the slot's old key in its place.</summary>
    public void Swap()
    {
        if (picking < 0 || usedBy == null) return;
        Bind(usedBy);
    }

    private void CloseConflict()
    {
        usedBy = null;
        conflictPanel?.SetActive(false);
        Done();
    }

    private void Bind(string? takeFrom)
    {
        int row = picking / SlotsPerRow;
        var action = Actions[row];
        // A pad button picked for a keyboard slot (or the other way round) goes to the first slot of its kind.
        bool pad = KeyMap.IsPadButton(pressed);
        int index = pad == (picking % SlotsPerRow == PadSlot) ? picking % SlotsPerRow % PadSlot : 0;
        var map = In.Map.Clone();
        var old = map.Slot(action, pad, index);
        if (takeFrom != null) map.Replace(takeFrom, pressed, old);
        map.SetSlot(action, pad, index, pressed);
        int focusOn = row * SlotsPerRow + (pad ? PadSlot : index);
        Apply(map, KeysTexts.Bound(KeysTexts.Label(action), pressed));
        usedBy = null;
        conflictPanel?.SetActive(false);
        Done(focusOn);
    }

    /// <summary>Every action back to its default keys.</summary>
    public void Defaults()
    {
        if (picking >= 0) return;
        Apply(KeyMap.Defaults(), KeysTexts.DefaultsBack);
    }

    private void Apply(KeyMap map, string status)
    {
        In.Map = map;
        Refresh();
        var dir = GameObject.Scene.Engine.Options.DataDir;
        try
        {
            if (dir != null) map.Save(dir, GameObject.Scene.Engine.Log);
            Show(status);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string reason = ex is UnauthorizedAccessException ? Tr.Get("keys.notWritable") : ex.Message;
            GameObject.Scene.Engine.Log.Warning($"Key file could not be written: {reason}");
            Show(KeysTexts.NotSaved(reason));
        }
    }

    private void Done(int focusOn = -1)
    {
        int was = picking;
        picking = -1;
        pressed = Key.None;
        waitPanel?.SetActive(false);
        Focus(slotBtns[focusOn >= 0 ? focusOn : was]);
    }

    private void Focus(Button? b)
    {
        // Only a player on keys or a pad has a focus frame to keep; a mouse player gets none pushed on them.
        if (nav != null && nav.focused != null) nav.focused = b;
    }

    private void Show(string status)
    {
        if (statusTxt != null) statusTxt.Value = status;
    }

    /// <summary>Writes every slot's key cap from the live map.</summary>
    public void Refresh()
    {
        var map = In.Map;
        for (int i = 0; i < slotBtns.Length; i++)
        {
            var label = slotBtns[i]?.Transform.ChildCount > 0 ? slotBtns[i]!.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
            if (label == null) continue;
            int s = i % SlotsPerRow;
            var key = map.Slot(Actions[i / SlotsPerRow], s == PadSlot, s % PadSlot);
            label.Value = KeysTexts.Cap(key);
        }
    }
}
