using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>The coin balance in a scene without the top bar (the shop); it follows the store every frame.</summary>
public sealed class coinLabel : GameComponent
{
    public TextLabel text = null!;

    protected override void Start() => text.ShowNumber(Store.GetInt(Keys.Coins));

    protected override void Update() => text.ShowNumber(Store.GetInt(Keys.Coins));
}

/// <summary>
/// The look of the one-time bonus button: the offer until "yt" is set, then a thank-you in its
/// place, so a press that paid shows at once and a second press is seen to give nothing.
/// </summary>
public sealed class bonusOffer : GameComponent
{
    public SceneObject offer = null!;
    public SceneObject claimed = null!;

    protected override void Start() => Show(Store.GetInt(Keys.Bonus) == 1);

    protected override void Update()
    {
        bool paid = Store.GetInt(Keys.Bonus) == 1;
        if (claimed.ActiveSelf != paid) Show(paid);
    }

    private void Show(bool paid)
    {
        offer.SetActive(!paid);
        claimed.SetActive(paid);
    }
}
