using Trickbox.Platform.Content;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>The main menu's buttons, and the background music, started once per run.</summary>
public sealed class mainMenuHandler : GameComponent
{
    public SceneObject sound = null!;
    /// <summary>The "More games" panel: shown when there is no page to open, or the system could not open it.</summary>
    public SceneObject? morePanel;
    /// <summary>The panel's line that says why.</summary>
    public TextLabel? moreWhy;

    public const string NoAddress = "There is no page of more games to show yet.";
    public const string NotOpened = "This computer could not open the page of more games. Its address is ";

    protected override void Start()
    {
        // The music object of an earlier visit is still playing: keep it.
        if (FindWithTag("sound") != null) return;
        var copy = Instantiate(sound);
        copy.KeepAcrossLoads();
    }

    public void Play() => resumeLevel();

    [LeadsTo("Levels")]
    public void levels() => Scenes.Load("Levels");

    public void Exit() => App.Quit();

    /// <summary>
    /// Opens the publisher's page, when the setting is an http or https address. A press never
    /// does nothing: with no such address, or when the system cannot open it, the panel says so.
    /// </summary>
    public void WantMore()
    {
        var setting = Settings.Get("moreGamesAddress");
        if (!AddressPolicy.TryAccept(setting, out var address))
        {
            Log.Warn($"more games: \"{setting}\" is not an http or https address; nothing was opened");
            ShowMore(NoAddress);
            return;
        }
        var opening = App.OpenBrowser(address);
        if (opening.IsCompleted) Answer(opening, address);
        else StartRoutine(WhenOpened(opening, address));
    }

    private IEnumerator<Wait> WhenOpened(Task<bool> opening, Uri address)
    {
        while (!opening.IsCompleted) yield return Wait.NextFrame;
        Answer(opening, address);
    }

    private void Answer(Task<bool> opening, Uri address)
    {
        if (opening.IsCompletedSuccessfully && opening.Result) return;
        // A long address would run off the card in one unbroken word: its site says enough.
        ShowMore(NotOpened + (address.AbsoluteUri.Length <= 48 ? address.AbsoluteUri : address.Host));
    }

    private void ShowMore(string why)
    {
        if (moreWhy != null) moreWhy.Text = why;
        morePanel?.SetActive(true);
    }
}

/// <summary>Shows the menu's items when the intro clip ends, and fades them in.</summary>
public sealed class initilizeMainMenu : GameComponent
{
    public SceneObject mainMenuItem1 = null!;
    public SceneObject _mainMenuItem2 = null!;
    public ImageView image = null!;
    public ImageView mainMenuItem2 = null!;
    public ImageView mainMenuItem3 = null!;
    public ImageView mainMenuItem4 = null!;
    public ImageView mainMenuItem5 = null!;
    public ImageView mainMenuItem6 = null!;
    public ImageView mainMenuItem7 = null!;

    private bool _settled;

    public void showAfterAnimation()
    {
        mainMenuItem1.SetActive(true);
        StartRoutine(FadeImage());
        _mainMenuItem2.SetActive(true);
    }

    /// <summary>
    /// Ends the fade now: the images are written opaque at once, and a fade still running
    /// takes its last step (alpha 1.5) on its next frame instead of climbing there.
    /// </summary>
    public void settle()
    {
        _settled = true;
        SetAll(1);
    }

    /// <summary>Alpha from 0 up to 1.5 (not 1): the last half second is written fully opaque.</summary>
    private IEnumerator<Wait> FadeImage()
    {
        float i = 0;
        while (true)
        {
            SetAll(i);
            yield return Wait.NextFrame;
            i += Time.DeltaTime;
            if (_settled && i < 1.5f) i = 1.5f;
            if (!(i <= 1.5f)) yield break;
        }
    }

    private void SetAll(float alpha)
    {
        image.SetColor(1, 1, 1, alpha);
        mainMenuItem2.SetColor(1, 1, 1, alpha);
        mainMenuItem3.SetColor(1, 1, 1, alpha);
        mainMenuItem4.SetColor(1, 1, 1, alpha);
        mainMenuItem5.SetColor(1, 1, 1, alpha);
        mainMenuItem6.SetColor(1, 1, 1, alpha);
        mainMenuItem7.SetColor(1, 1, 1, alpha);
    }
}

/// <summary>
/// The menu's intro plays in full the first time the menu opens in a run. On every later visit
/// it is over at once, and a click, a touch or a key during it ends it there and then, so the
/// buttons are never waited for.
/// </summary>
public sealed class menuIntro : GameComponent
{
    /// <summary>The intro clip, whose last event reveals the menu.</summary>
    public AnimationPlayer intro = null!;

    private const string Seen = "menu intro";
    private initilizeMainMenu? _menu;
    private bool _later;
    private bool _settled;

    protected override void Start()
    {
        _later = !ThisRun.FirstTime(Seen);
        // It sits beside the menu's own reveal, on the same object.
        _menu = Get<initilizeMainMenu>();
    }

    protected override void Update()
    {
        if (_settled) return;
        // From the first Update on, every player of the scene has started, the intro's among them.
        if (_later || Input.TouchCount > 0 || Input.Back || Input.Typed.Length > 0) Settle();
    }

    private void Settle()
    {
        _settled = true;
        intro.Finish();
        if (_menu == null) return;
        if (!_menu._mainMenuItem2.ActiveSelf) _menu.showAfterAnimation();
        _menu.settle();
    }
}

/// <summary>
/// A diagnostic object: it stays across loads and logs "lastLevel" every frame (off unless the
/// log is asked for debug lines). A copy that finds one already alive removes itself, so
/// visiting its scene again does not pile up copies that all log.
/// </summary>
public sealed class deneme : GameComponent
{
    protected override void Start()
    {
        var existing = FindWithTag(Tag);
        if (existing != null && existing != Object)
        {
            Object.Destroy();
            return;
        }
        Object.Tag = Tag;
        Object.KeepAcrossLoads();
    }

    private const string Tag = "deneme";

    protected override void Update() => Log.Debug(Store.GetInt(Keys.LastLevel));
}
