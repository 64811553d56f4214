namespace Brinehold.UI.Comic;

/// <summary>What a page counts as one beat: every visual on its own, or each direct child with everything under it.</summary>
public enum ComicDiscoveryMode
{
    EverySpriteAndUiVisual = 0,
    DirectChildrenAsGroups = 1,
}
