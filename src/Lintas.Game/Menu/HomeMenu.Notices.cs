using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>What the menu tells the player when something outside it fails: no connection for the gift video,
/// a driving scene that cannot be built.</summary>
public sealed partial class HomeMenu
{
    /// <summary>The notice shown when a trip's scene cannot be loaded; its text says which and why.</summary>
    public GameObject? loadFailed;
    public Text? loadFailedTxt;
    public Button? loadFailedOkBtn;

    // The no-connection notice is shared; this remembers that the gift dialog raised it, so its button asks
    // again for the video instead of starting a trip nobody planned.
    private bool _noticeFromGift;
    private SceneManager? _scenes;

    private void StartNotices()
    {
        Wire(loadFailedOkBtn, CloseLoadFailed);
        loadFailed?.SetActive(false);
        _scenes = GameEngine.Current.Scenes;
        _scenes.LoadFailed += OnLoadFailed;
    }

    private void StopNotices()
    {
        if (_scenes != null) _scenes.LoadFailed -= OnLoadFailed;
        _scenes = null;
    }

    /// <summary>Retry from a notice the gift dialog raised: online again brings the dialog back; never a scene load.</summary>
    private bool RetryForGift()
    {
        if (!_noticeFromGift || connection == null || !connection.ActiveSelf) return false;
        if (Application.InternetReachability == NetworkReachability.NotReachable) return true;
        _noticeFromGift = false;
        connection.SetActive(false);
        if (giftConDial != null && !giftConDial.ActiveSelf) OpenGiftConDial();
        return true;
    }

    private void OnLoadFailed(string scene, string reason)
    {
        if (IsDestroyed) return;
        loading?.SetActive(false);
        connection?.SetActive(false);
        _noticeFromGift = false;
        ShowPageAlone(null);
        BackToSelectTo();
        CloseMapMenu();
        loadFailedTxt?.SetKey("load.failedBody", scene, reason);
        loadFailed?.SetActive(true);
    }

    public void CloseLoadFailed() => loadFailed?.SetActive(false);
}
