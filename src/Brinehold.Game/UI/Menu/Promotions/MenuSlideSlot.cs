namespace Brinehold.UI;

/// <summary>One slide of the home slideshow; a slide without a root is skipped everywhere.</summary>
public sealed class MenuSlideSlot
{
    /// <summary>A label for the scene's author; the slideshow does not read it.</summary>
    public string contentId = "";
    public RectTransform? root;
    public CanvasGroup? canvasGroup;
    public Button? actionButton;
    public MenuSlideVisibility visibility;
    public MenuSlideAction action;
    public string url = "";
    /// <summary>Shown while the share reward is still to be claimed.</summary>
    public GameObject? rewardObject;
}
