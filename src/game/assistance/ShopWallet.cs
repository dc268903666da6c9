using Trickbox.Platform.Content;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>The coin balance in a scene without the top bar (the shop); it follows the store.</summary>
public sealed class coinLabel : GameComponent
{
    public TextLabel text = null!;
    private int _writesShown = -1;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (StoreChanged(ref _writesShown)) text.ShowNumber(Store.GetInt(Keys.Coins));
    }
}

/// <summary>
/// The look of the one-time bonus button: the offer until "yt" is set, then a thank-you in its
/// place, so a press that paid shows at once and a second press is seen to give nothing.
/// </summary>
public sealed class bonusOffer : GameComponent
{
    public SceneObject offer = null!;
    public SceneObject claimed = null!;
    private int _writesShown = -1;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (!StoreChanged(ref _writesShown)) return;
        bool paid = Store.GetInt(Keys.Bonus) == 1;
        offer.SetActive(!paid);
        claimed.SetActive(paid);
    }
}

/// <summary>
/// The shop pays for play: 10 coins for every riddle the player has got past (solved or skipped),
/// once per riddle, whatever order they were played in. "passed" records which levels were got
/// past (bit n - 1 for level n), written with "lastLevel" by every completion and skip; "paid"
/// is how many riddles the shop has paid for. A replay, or a far riddle opened from the level
/// select, earns only for itself.
/// </summary>
/// <remarks>
/// A save from before "passed" existed holds only "paid" (then the highest riddle paid, which in
/// such a save is also how many): it reads as every riddle up to the furthest reached being got
/// past, as that build counted them, and becomes a record of its own at the next completion.
/// </remarks>
public static class Rewards
{
    public const int PerRiddle = 10;

    /// <summary>The levels got past, one bit a level, from 1 to the box's last.</summary>
    public static int Passed(PrefStore store, RiddleCatalogue riddles)
    {
        int all = Bits(riddles.Count);
        int passed = store.GetInt(Keys.Passed) & all;
        if (passed != 0) return passed;
        int reached = Math.Max(store.GetInt(Keys.High), store.GetInt(Keys.LastLevel));
        return Bits(Math.Min(reached, riddles.Count));
    }

    /// <summary>Records level <paramref name="n"/> as got past; called beside every write of "lastLevel".</summary>
    public static void MarkPassed(PrefStore store, RiddleCatalogue riddles, int n)
    {
        if (n < 1 || n > riddles.Count) return;
        int passed = Passed(store, riddles);
        int now = passed | 1 << (n - 1);
        if (now != store.GetInt(Keys.Passed)) store.SetInt(Keys.Passed, now);
    }

    /// <summary>How many riddles the player has got past; the ending has no riddle to count.</summary>
    public static int Behind(PrefStore store, RiddleCatalogue riddles) =>
        System.Numerics.BitOperations.PopCount((uint)(Passed(store, riddles) & Bits(riddles.LastSolvable)));

    /// <summary>The coins waiting to be collected; never below 0, also for a hand-edited "paid".</summary>
    public static int Waiting(PrefStore store, RiddleCatalogue riddles) =>
        Math.Max(0, Behind(store, riddles) - store.GetInt(Keys.Paid)) * PerRiddle;

    /// <summary>Pays what is waiting; returns the coins paid, 0 when nothing was waiting.</summary>
    public static int Collect(PrefStore store, RiddleCatalogue riddles)
    {
        int coins = Waiting(store, riddles);
        if (coins == 0) return 0;
        // The count first: a crash between the two writes can lose a collection, never pay one twice.
        store.SetInt(Keys.Paid, Behind(store, riddles));
        store.SetInt(Keys.Coins, store.GetInt(Keys.Coins) + coins);
        return coins;
    }

    /// <summary>"10 coins", "1 coin".</summary>
    public static string Coins(int n) => n == 1 ? "1 coin" : n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";

    // The lowest n bits: levels 1 to n.
    private static int Bits(int n) => n <= 0 ? 0 : n >= 31 ? int.MaxValue : (1 << n) - 1;
}

/// <summary>
/// The shop's collect button: it says how much is waiting, pays it on a press, and shrugs when
/// nothing is waiting. Its look follows the store, so a riddle solved elsewhere shows at once.
/// </summary>
public sealed class shopReward : GameComponent
{
    public TextLabel label = null!;
    public SceneObject ready = null!;
    public SceneObject empty = null!;
    public string none = "Solve a riddle to earn 10 coins";

    private int _writesShown = -1;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (!StoreChanged(ref _writesShown)) return;
        int waiting = Rewards.Waiting(Store, Riddles);
        bool any = waiting > 0;
        if (ready.ActiveSelf != any) ready.SetActive(any);
        if (empty.ActiveSelf == any) empty.SetActive(!any);
        label.Text = any ? "Collect " + Rewards.Coins(waiting) : none;
    }

    public void collect()
    {
        if (Rewards.Collect(Store, Riddles) > 0) Sounds.Play("coin");
        else NothingHappened(Object);
    }
}

/// <summary>
/// What "Next Level" says under the praise: the coins now waiting in the shop, or how they are
/// earned when none are.
/// </summary>
public sealed class rewardNote : GameComponent
{
    public TextLabel label = null!;

    protected override void Start()
    {
        int waiting = Rewards.Waiting(Store, Riddles);
        label.Text = waiting > 0
            ? Rewards.Coins(waiting) + " waiting for you in the shop"
            : "Every new riddle you get past earns 10 coins in the shop";
    }

    /// <summary>The card is a way to the shop, where the coins are collected.</summary>
    [LeadsTo("Shop")]
    public void openShop() => Scenes.Load("Shop");
}

/// <summary>
/// Why the player is in the shop, and the ways back. The line at the top fits how they came: a
/// hint or a skip they could not afford, or the basket. The main way back resumes after the last
/// completed level; when they came from another riddle (a replay opened from the level select),
/// a second button goes straight back to it. Each button says where it leads.
/// </summary>
public sealed class shopVisit : GameComponent
{
    public const string FromHint = "hint";
    public const string FromSkip = "skip";

    public TextLabel because = null!;
    public TextLabel onLabel = null!;
    public SceneObject returnButton = null!;
    public TextLabel returnLabel = null!;
    public string hintText = "";
    public string skipText = "";
    public string basketText = "";

    private int _cameFrom;

    protected override void Start()
    {
        because.Text = Scenes.Why switch
        {
            FromHint => hintText,
            FromSkip => skipText,
            _ => basketText,
        };
        int next = Store.GetInt(Keys.LastLevel) + 1;
        _cameFrom = levelNumberOf(Scenes.Previous) ?? 0;
        bool elsewhere = _cameFrom != 0 && _cameFrom != next;
        returnButton.SetActive(elsewhere);
        if (elsewhere) returnLabel.Text = "Back to riddle " + Number(_cameFrom);
        onLabel.Text = next > LevelCount ? "Back to the last riddle"
            : (elsewhere ? "On to riddle " : "Back to riddle ") + Number(next);
    }

    /// <summary>Back to the riddle the shop was opened from.</summary>
    public void returnToRiddle()
    {
        if (_cameFrom != 0) Scenes.Load(Progress.levelSceneName(_cameFrom));
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
