namespace Brinehold.Engine;

/// <summary>Which kind of device the game runs on.</summary>
public enum RuntimePlatform
{
    LinuxDesktop = 0,
    WindowsDesktop = 1,
    MacDesktop = 2,
    Android = 3,
}
