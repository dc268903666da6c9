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
