using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>A test that plays real ship actors; skipped while <see cref="Ship"/> is still the compiling stub of the battle surface.</summary>
public sealed class ShipActorFactAttribute : FactAttribute
{
    public ShipActorFactAttribute()
    {
        if (!ShipActor.IsReal) Skip = ShipActor.SkipReason;
    }
}

/// <summary>A table of cases that plays real ship actors; skipped like <see cref="ShipActorFactAttribute"/>.</summary>
public sealed class ShipActorTheoryAttribute : TheoryAttribute
{
    public ShipActorTheoryAttribute()
    {
        if (!ShipActor.IsReal) Skip = ShipActor.SkipReason;
    }
}

internal static class ShipActor
{
    public const string SkipReason = "The ship actor has not landed yet: Ship is the battle surface's stub.";

    // The stub declares only the surface the other subsystems call; the actor also leaves the map by itself.
    public static bool IsReal => typeof(Ship).GetMethod("EscapeMap") is not null;
}
