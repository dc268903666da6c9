using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>The main menu's buttons, and the background music, started once per run.</summary>
public sealed class mainMenuHandler : GameComponent
{
    public SceneObject sound = null!;

    protected override void Start()
    {
        // The music object of an earlier visit is still playing: keep it.
        if (FindWithTag("sound") != null) return;
        var copy = Instantiate(sound);
        copy.KeepAcrossLoads();
    }

    public void Play() => resumeLevel();

    public void levels() => Scenes.Load("Levels");

    public void Exit() => App.Quit();

    /// <summary>Opens the publisher's page, when the setting is an http or https address.</summary>
    public void WantMore()
    {
        var setting = Settings.Get("moreGamesAddress");
        if (AddressPolicy.TryAccept(setting, out var address)) App.OpenBrowser(address);
        else Log.Warn($"more games: \"{setting}\" is not an http or https address; nothing was opened");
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

    public void showAfterAnimation()
    {
        mainMenuItem1.SetActive(true);
        StartRoutine(FadeImage());
        _mainMenuItem2.SetActive(true);
    }

    /// <summary>Alpha from 0 up to 1.5 (not 1): the last half second is written fully opaque.</summary>
    private IEnumerator<Wait> FadeImage()
    {
        float i = 0;
        while (true)
        {
            image.SetColor(1, 1, 1, i);
            mainMenuItem2.SetColor(1, 1, 1, i);
            mainMenuItem3.SetColor(1, 1, 1, i);
            mainMenuItem4.SetColor(1, 1, 1, i);
            mainMenuItem5.SetColor(1, 1, 1, i);
            mainMenuItem6.SetColor(1, 1, 1, i);
            mainMenuItem7.SetColor(1, 1, 1, i);
            yield return Wait.NextFrame;
            i += Time.DeltaTime;
            if (!(i <= 1.5f)) yield break;
        }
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
