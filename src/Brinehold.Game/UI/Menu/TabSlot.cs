namespace Brinehold.UI;

/// <summary>One tab of the menu's bottom bar, in bar order.</summary>
[Serializable]
public sealed class TabSlot
{
    public MenuPageId page;
    public Button? button;
    /// <summary>The rectangle whose centre the selection overlay moves to.</summary>
    public RectTransform? anchor;
    public Image? iconImage;
    public UiText? label;
    public Sprite? normalIcon;
    public Sprite? selectedIcon;
    /// <summary>The page's object, shown only while its tab is selected.</summary>
    public GameObject? pageRoot;
}
