using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>Deploys the gallery's drone strike on the first frame and, when asked, skips its cinematic.</summary>
public sealed class GalleryStrikeDriver : Behaviour
{
    public bool skipCinematic;
    private DroneStrikeController? _strike;
    private bool _skipped;

    protected override void Start()
    {
        _strike = GetComponent<DroneStrikeController>();
        _strike?.TryDeploy();
    }

    protected override void Update()
    {
        if (!skipCinematic || _skipped || _strike is null || Time.UnscaledTime < 0.6f) return;
        _strike.SkipCinematic();
        _skipped = true;
    }
}
