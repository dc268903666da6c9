using System.Globalization;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>The stored keys of the player's progress. A key never written reads 0.</summary>
public static class Keys
{
    public const string LastLevel = "lastLevel";
    public const string High = "high";
    public const string Coins = "coins";
    public const string Hints = "hints";
    public const string Bonus = "yt";

    /// <summary>How many riddles the shop has paid its reward for; the game's own key, beside the five above.</summary>
    public const string Paid = "paid";

    /// <summary>The levels the player has got past, one bit a level (bit 0 for level 1); the game's own key.</summary>
    public const string Passed = "passed";

    /// <summary>
    /// The ranges the screens rely on. A save edited by hand (or written by a faulty build) with,
    /// say, "lastLevel" 99 or -40 coins then reads as 30 or 0 instead of breaking the level select.
    /// </summary>
    public static void LimitRanges(PrefStore store, int levelCount)
    {
        store.Limit(LastLevel, 0, levelCount);
        store.Limit(High, 0, levelCount);
        store.Limit(Coins, 0, int.MaxValue);
        store.Limit(Hints, 0, int.MaxValue);
        store.Limit(Paid, 0, levelCount);
    }
}

/// <summary>
/// The level flow every puzzle shares: level numbers and scene names, completing a level,
/// resuming after the last completed one, and the high mark.
/// </summary>
public static class Progress
{
    /// <summary>"Level " and the number in decimal: level 7 is "Level 7".</summary>
    public static string levelSceneName(int n) => "Level " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The level a scene serves, from 1 to the number of levels in the box (the riddle
    /// catalogue's count), compared exactly; null for every other name.
    /// </summary>
    public static int? levelNumberOf(string sceneName, int levelCount)
    {
        for (int n = 1; n <= levelCount; n++)
            if (sceneName == levelSceneName(n)) return n;
        return null;
    }

    /// <summary>
    /// Stores n as the last level and opens the between-levels screen. The shop's record of the
    /// levels got past is written with it, in the same operation, so its pay never depends on the
    /// order the riddles were played in.
    /// </summary>
    public static void completeLevel(PrefStore store, SceneLoader scenes, RiddleCatalogue riddles, int n)
    {
        Rewards.MarkPassed(store, riddles, n);
        store.SetInt(Keys.LastLevel, n);
        scenes.Load("Next Level");
    }

    /// <summary>Opens the level after the last one completed. No bound: after 30 it asks for "Level 31".</summary>
    public static void resumeLevel(PrefStore store, SceneLoader scenes) =>
        scenes.Load(levelSceneName(store.GetInt(Keys.LastLevel) + 1));

    /// <summary>Raises "high" to "lastLevel" when it is below; never lowers it.</summary>
    public static void updateHighMark(PrefStore store)
    {
        int high = store.GetInt(Keys.High);
        int last = store.GetInt(Keys.LastLevel);
        if (high < last) store.SetInt(Keys.High, last);
    }
}

/// <summary>A component of this game: the level flow's operations within reach.</summary>
public abstract partial class GameComponent : Component
{
    protected void completeLevel(int n) => Progress.completeLevel(Store, Scenes, Riddles, n);
    protected void resumeLevel() => Progress.resumeLevel(Store, Scenes);
    protected void updateHighMark() => Progress.updateHighMark(Store);

    /// <summary>How many levels the box holds: one a riddle folder, the ending included.</summary>
    protected int LevelCount => Riddles.Count;
    protected int? levelNumberOf(string sceneName) => Progress.levelNumberOf(sceneName, Riddles.Count);

    /// <summary>
    /// True once, and again after every write to the store since: the moment for a label that
    /// shows a stored value to read it anew. Start <paramref name="writesSeen"/> at -1.
    /// </summary>
    protected bool StoreChanged(ref int writesSeen)
    {
        if (writesSeen == Store.Writes) return false;
        writesSeen = Store.Writes;
        return true;
    }
}
