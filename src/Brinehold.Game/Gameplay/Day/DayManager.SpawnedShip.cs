namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>
    /// What the controller keeps about one spawned ship: the entry it came from and whether its
    /// sinking or escape was already counted. It holds the three handlers so that each can detach all.
    /// </summary>
    private sealed class SpawnedShip
    {
        public SpawnedShip(DayManager owner, Ship ship, DayWaveEntry entry)
        {
            Owner = owner;
            Ship = ship;
            Entry = entry;
            IsHostile = entry.IsHostile;
            OnDestroyed = owner.HandleShipDestroyed(this);
            OnSunk = owner.HandleShipSunk(this);
            OnEscaped = owner.HandleShipEscaped(this);
        }

        public DayManager Owner { get; }
        public Ship Ship { get; }
        public DayWaveEntry Entry { get; }
        public bool IsHostile { get; }
        public bool DestroyedWhileRunning { get; set; }
        public bool Handled { get; set; }
        public Action<Ship> OnDestroyed { get; }
        public Action<Ship> OnSunk { get; }
        public Action<Ship> OnEscaped { get; }

        public void Attach()
        {
            Ship.Destroyed += OnDestroyed;
            Ship.Sunk += OnSunk;
            Ship.Escaped += OnEscaped;
        }

        public void DetachAll()
        {
            Ship.Destroyed -= OnDestroyed;
            Ship.Sunk -= OnSunk;
            Ship.Escaped -= OnEscaped;
        }
    }
}
