using Trickbox.Platform;

namespace Trickbox.Game.Tests;

public class RoadTests
{
    // The shop's hint pill looks like the riddles' hint button: a tap answers with a wobble and
    // buys nothing, even with a token and coins to spend.
    [Fact]
    public void The_shops_hint_pill_shrugs_and_spends_nothing()
    {
        var store = PrefStore.InMemory();
        store.SetInt(Keys.Hints, 1);
        store.SetInt(Keys.Coins, 100);
        var play = new Play(store, "Shop").Frames().Tap("tokenPill");
        Assert.True(play.Obj("tokenPill").Get<shrug>()!.Wobbling);
        Assert.Equal("Shop", play.Scene);
        Assert.Equal(1, store.GetInt(Keys.Hints));
        Assert.Equal(100, store.GetInt(Keys.Coins));
    }
}
