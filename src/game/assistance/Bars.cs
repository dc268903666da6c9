using Trickbox.Platform.Content;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The top bar of every level: the coin balance, and the key that opens the solution panel.
/// Starting it also moves the high mark, so "high" follows only the levels actually entered.
/// The balance follows the store, so a purchase shows at once.
/// </summary>
public sealed class topNavHandler : GameComponent
{
    public SceneObject solution = null!;
    public TextLabel text = null!;

    private int _writesShown = -1;

    // The label first, then the high mark.
    protected override void Start()
    {
        Update();
        updateHighMark();
    }

    protected override void Update()
    {
        if (StoreChanged(ref _writesShown)) text.ShowNumber(Store.GetInt(Keys.Coins));
    }

    /// <summary>Free, and every press opens one more panel.</summary>
    public void createSolution() => Instantiate(solution);
}

/// <summary>
/// The bottom bar: the hint tokens, buying a hint, skipping the level, the shop and the one-time
/// bonus. It keeps nothing of its own: every choice reads the store when it is made, and the
/// label follows the store, so a spent token shows at once.
/// </summary>
public sealed class bottomNavHandler : GameComponent
{
    public const int HintPrice = 50;
    public const int SkipPrice = 25;
    public const int Bonus = 25;

    public SceneObject hint = null!;
    public TextLabel text = null!;
    public SceneObject icon = null!;

    private int _writesShown = -1;

    protected override void Start() => Update();

    /// <summary>The count of tokens, or the icon in its place when there are none.</summary>
    protected override void Update()
    {
        if (!StoreChanged(ref _writesShown)) return;
        int tokens = Store.GetInt(Keys.Hints);
        bool none = tokens == 0;
        if (icon.ActiveSelf != none) icon.SetActive(none);
        if (none) text.Text = "";
        else text.ShowNumber(tokens);
    }

    /// <summary>
    /// A token is spent before coins. The box is made before the store is written, and every press
    /// pays again, whether or not a box is already open.
    /// </summary>
    [LeadsTo("Shop")]
    public void createHint()
    {
        int tokens = Store.GetInt(Keys.Hints);
        if (tokens >= 1)
        {
            Instantiate(hint);
            Store.SetInt(Keys.Hints, tokens - 1);
            return;
        }
        int coins = Store.GetInt(Keys.Coins);
        if (coins >= HintPrice)
        {
            Instantiate(hint);
            Store.SetInt(Keys.Coins, coins - HintPrice);
            return;
        }
        Scenes.Load("Shop", shopVisit.FromHint);
    }

    /// <summary>
    /// Counts the level as completed for 25 coins. The level comes from the last two characters
    /// of the scene's name; when they name none, the coins are still taken and "lastLevel" stays.
    /// </summary>
    [LeadsTo("Next Level", "Shop")]
    public void skip()
    {
        int coins = Store.GetInt(Keys.Coins);
        if (coins < SkipPrice)
        {
            Scenes.Load("Shop", shopVisit.FromSkip);
            return;
        }
        Store.SetInt(Keys.Coins, coins - SkipPrice);
        if (LevelOfSuffix(Scenes.Active, LevelCount) is int n)
        {
            Rewards.MarkPassed(Store, Riddles, n);
            Store.SetInt(Keys.LastLevel, n);
        }
        Scenes.Load("Next Level", levelCheer.Skipped);
    }

    [LeadsTo("Shop")]
    public void shop() => Scenes.Load("Shop");

    /// <summary>Pays 25 coins once; "yt" remembers that it was paid.</summary>
    public void yt()
    {
        if (Store.GetInt(Keys.Bonus) == 1) return;
        Store.SetInt(Keys.Coins, Store.GetInt(Keys.Coins) + Bonus);
        Store.SetInt(Keys.Bonus, 1);
    }

    /// <summary>
    /// " 1" to " 9" give 1 to 9, "10" to "30" give 10 to 30; every other pair gives none. For the
    /// level scenes this agrees with <see cref="Progress.levelNumberOf"/>, for other names not always.
    /// </summary>
    private static int? LevelOfSuffix(string sceneName, int levelCount)
    {
        if (sceneName.Length < 2) return null;
        char a = sceneName[^2], b = sceneName[^1];
        if (b < '0' || b > '9') return null;
        if (a == ' ') return b == '0' ? null : b - '0';
        if (a < '1' || a > '9') return null;
        int n = (a - '0') * 10 + (b - '0');
        return n <= levelCount ? n : null;
    }
}
