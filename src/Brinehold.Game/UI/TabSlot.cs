using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>One tab of the menu's bottom bar, in bar order.</summary>
[Serializable]
public sealed class TabSlot
{
    public MenuPageId page;
    /// <summary>The page's object, shown only while its tab is selected.</summary>
    public GameObject? pageRoot;
}
