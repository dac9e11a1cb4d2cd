/*
 * Drives the settings pages in a fixed order: graphics, controls, traffic, time, rain.
 * StartSettings collects the option buttons of each page and wires them; a tap goes through
 * Choose, which stores the number in Prefs and locks the chosen button, so the locked button marks
 * the current choice. NextBtnStg and BackBtnStg find the page on show and move one step, out to
 * the map before graphics and on to CheckConn after rain. Which page is active is the only record
 * of the position, so ShowPageAlone keeps the others hidden.
 */
using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>The settings pages: graphics, controls (with its Keys page), traffic, time and rain.</summary>
public sealed partial class HomeMenu
{
    private void StartSettings()
    {
        backStgBtn = Lookup.At<Button>(this, botButtonStgs, 0, nameof(backStgBtn));
        nextStgBtn = Lookup.At<Button>(this, botButtonStgs, 1, nameof(nextStgBtn));
        Wire(backStgBtn, BackBtnStg);
        Wire(nextStgBtn, NextBtnStg);
        Wire(keysBtn, OpenKeysMenu);
        Wire(hintsBtn, ToggleHints);
        Wire(languageBtn, ToggleLanguage);
        ShowHintsChoice();
        CollectOptions(grphOptBtnPrt, grphOptBtn, PrefKeys.SelectedGrph, SelectGrph);
        CollectOptions(ctrlOptBtnsPrt, ctrlOptBtns, PrefKeys.SelectedCtrl, SelectCtrl);
        CollectOptions(trfcOptBtnPrt, trfcOptBtn, PrefKeys.SelectedTrfc, SelectTrfc);
        CollectOptions(timeOptBtnPrt, timeOptBtn, PrefKeys.SelectedTime, SelectTime);
        CollectOptions(rainOptBtnPrt, rainOptBtn, PrefKeys.SelectedRain, SelectRain);
    }

    /// <summary>
    /// Child order is the option number: the third child under parent stores 2. A stored number
    /// with no matching button leaves all of them open.
    /// </summary>
    private void CollectOptions(Transform? parent, Button?[] buttons, string key, Action<int> select)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy for the handler, since the loop variable is shared by all rounds and would
            // end as buttons.Length.
            int no = i;
            buttons[i] = Lookup.At<Button>(this, parent, i, key + " option");
            Wire(buttons[i], () => select(no));
        }
        SetInteractable(buttons, Prefs.GetInt(key), false);
    }

    private static void SetInteractable(Button?[] buttons, int i, bool value)
    {
        if ((uint)i < (uint)buttons.Length && buttons[i] != null) buttons[i]!.Interactable = value;
    }

    private static void Choose(Button?[] buttons, string key, int no)
    {
        // The old choice is known only from Prefs, so its button must be reopened before the store
        // is overwritten. Going from 1 to 3 opens button 1, stores 3 and locks button 3; choosing
        // the same number again ends with it locked.
        SetInteractable(buttons, Prefs.GetInt(key), true);
        Prefs.SetInt(key, no);
        SetInteractable(buttons, no, false);
    }

    public void SelectGrph(int no)
    {
        // Unlike the other options, which are just stored here, the level takes effect at once,
        // and GraphicsLevelNote picks up the change from Quality.Level.
        Quality.SetLevel(no);
        Choose(grphOptBtn, PrefKeys.SelectedGrph, no);
    }

    public void SelectCtrl(int no) => Choose(ctrlOptBtns, PrefKeys.SelectedCtrl, no);

    /// <summary>
    /// Looked up at each read, so the text follows the language in use at that moment; the button
    /// itself is given the key instead.
    /// </summary>
    public static string HintsOnLabel => Tr.Get(HintsOnKey);
    public static string HintsFirstLabel => Tr.Get(HintsFirstKey);
    public const string HintsOnKey = "settings.hintsEvery";
    public const string HintsFirstKey = "settings.hintsFirst";

    /// <summary>Shows the driving hints on every trip, or again only on the first ones.</summary>
    public void ToggleHints()
    {
        // Only 1 means on every trip; any other stored value counts as first trips only, and the
        // toggle turns it into 1.
        Prefs.SetInt(GCanvHints.AlwaysKey, Prefs.GetInt(GCanvHints.AlwaysKey) == 1 ? 0 : 1);
        ShowHintsChoice();
    }

    private void ShowHintsChoice()
    {
        // Inactive children are included because the label has to be found even while its page is
        // hidden.
        var label = hintsBtn?.GetComponentInChildren<Text>(includeInactive: true);
        label?.SetKey(Prefs.GetInt(GCanvHints.AlwaysKey) == 1 ? HintsOnKey : HintsFirstKey);
    }

    /// <summary>Switches between English and Bahasa Indonesia; every text of the menu shows the new one at once.</summary>
    public void ToggleLanguage() =>
        SelectLanguage(GameEngine.Current.Texts.Language == ShippedTexts.Indonesian ? ShippedTexts.English : ShippedTexts.Indonesian);

    public static void SelectLanguage(string language)
    {
        // The normalized code is both stored and applied, so the saved language and the one on
        // screen cannot differ.
        var lang = ShippedTexts.Normalize(language);
        Prefs.SetString(PrefKeys.Language, lang);
        GameEngine.Current.Texts.Language = lang;
    }
    public void SelectTrfc(int no) => Choose(trfcOptBtn, PrefKeys.SelectedTrfc, no);
    public void SelectTime(int no) => Choose(timeOptBtn, PrefKeys.SelectedTime, no);
    public void SelectRain(int no) => Choose(rainOptBtn, PrefKeys.SelectedRain, no);

    /// <summary>
    /// Compares each panel with page, so exactly the matching one is switched on. Passing null
    /// hides them all: a panel that exists never equals null, and a missing one is skipped.
    /// </summary>
    private void ShowPageAlone(GameObject? page)
    {
        panelGrpc?.SetActive(page == panelGrpc);
        panelCtrl?.SetActive(page == panelCtrl);
        panelTrfc?.SetActive(page == panelTrfc);
        panelTime?.SetActive(page == panelTime);
        panelRain?.SetActive(page == panelRain);
        panelKeys?.SetActive(page == panelKeys);
    }

    public void OpenGrpcMenu()
    {
        SelectSetting();
        panelGrpc?.SetActive(true);
        panelCtrl?.SetActive(false);
        panelTrfc?.SetActive(false);
        panelKeys?.SetActive(false);
    }

    public void OpenCtrlMenu() => ShowPageAlone(panelCtrl);
    public void OpenTrfcMenu() => ShowPageAlone(panelTrfc);
    public void OpenTimeMenu() => ShowPageAlone(panelTime);
    public void OpenRainMenu() => ShowPageAlone(panelRain);
    public void OpenKeysMenu() => ShowPageAlone(panelKeys);
    /// <summary>
    /// Close means one page back in the order, not out of the settings; CloseGrpcMenu is the one
    /// that leaves.
    /// </summary>
    public void CloseCtrlMenu() => ShowPageAlone(panelGrpc);
    public void CloseTrfcMenu() => ShowPageAlone(panelCtrl);
    public void CloseTimeMenu() => ShowPageAlone(panelTrfc);
    public void CloseRainMenu() => ShowPageAlone(panelTime);

    public void CloseGrpcMenu()
    {
        // Only the view changes, and the planner's panels keep their state, so the player returns
        // to the route confirmation they came from.
        SelectMap();
        ShowPageAlone(null);
    }

    private static bool Shown(GameObject? page) => page != null && page.ActiveSelf;

    public void NextBtnStg()
    {
        // The else chain matters: each branch opens the next page, so separate tests would let one
        // press run through several pages. With no page on show, nothing happens.
        if (Shown(panelGrpc)) OpenCtrlMenu();
        else if (Shown(panelCtrl)) OpenTrfcMenu();
        else if (Shown(panelTrfc)) OpenTimeMenu();
        else if (Shown(panelTime)) OpenRainMenu();
        else if (Shown(panelRain)) CheckConn();
        // The Keys page belongs to the controls step: Next goes on as from there, Back returns to it.
        else if (Shown(panelKeys)) OpenTrfcMenu();
    }

    public void BackBtnStg()
    {
        // Also reached from GoBack, so Escape and the Back button take the same step. The else
        // chain again limits a press to one page.
        if (Shown(panelTrfc)) CloseTrfcMenu();
        else if (Shown(panelCtrl)) CloseCtrlMenu();
        else if (Shown(panelGrpc)) CloseGrpcMenu();
        else if (Shown(panelTime)) CloseTimeMenu();
        else if (Shown(panelRain)) CloseRainMenu();
        else if (Shown(panelKeys)) OpenCtrlMenu();
    }
}
