namespace Brinehold.UI;

/// <summary>The button families of the shared look.</summary>
public enum NavalButtonStyle
{
    /// <summary>Brass: the main action of a screen.</summary>
    Primary = 0,
    /// <summary>Gunmetal: secondary actions.</summary>
    Secondary = 1,
    /// <summary>Signal red: leaving, giving up, spending.</summary>
    Danger = 2,
    /// <summary>Green: confirming, reviving, collecting.</summary>
    Confirm = 3,
}
