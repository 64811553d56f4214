namespace Brinehold.Gameplay;

/// <summary>Hands the drone strike the scene objects placed for it: the flight start, the cinematic and the flight HUD.</summary>
public sealed class DroneStrikeAnchors : Behaviour
{
    public Transform? flightSpawnAnchor;
    public GameObject? cinematicContentRoot;
    public GameObject? droneControlUi;

    public Transform? FlightSpawnAnchor => flightSpawnAnchor;
    public GameObject? CinematicContentRoot => cinematicContentRoot;
    public GameObject? DroneControlUi => droneControlUi;

    public void ApplyTo(DroneStrikeController? strike)
    {
        if (IsAlive(strike)) strike!.ConfigureAnchors(flightSpawnAnchor, cinematicContentRoot, droneControlUi);
    }
}
