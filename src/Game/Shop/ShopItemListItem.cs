using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Shop;

/// <summary>
/// One row of a shop list (and, with only <see cref="nameText"/> used, the header over a rider's
/// accessories): the item's picture, name, coin price, premium price in a group of its own,
/// the buy button with its label as first child, and the owned count on the power-up tab.
/// </summary>
public class ShopItemListItem : Component
{
    public Image? icon;
    public Text? nameText;
    public Text? pricetext;
    public Text? premiumText;
    public Button? buyButton;
    public Text? countText;
    public Sprite? buyButtonSprite;
    public Sprite? disabledButtonSprite;

    /// <summary>How a price the player can pay is drawn, and one the player cannot.</summary>
    public Color affordableColor = Color.Black;
    public Color unaffordableColor = new(0.86f, 0.1f, 0.1f);

    /// <summary>The object that holds the premium price and its symbol, shown only for items with one.</summary>
    public SceneObject? premiumGroup => premiumText?.Transform.Parent?.SceneObject;

    /// <summary>The buy button's label: the text on its first child.</summary>
    public Text? buyLabel =>
        buyButton is not null && buyButton.Transform.ChildCount > 0 ? buyButton.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;

    /// <summary>The picture of the buy button.</summary>
    public Image? buyImage => buyButton?.GetComponent<Image>();
}
