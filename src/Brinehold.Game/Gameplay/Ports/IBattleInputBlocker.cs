namespace Brinehold.Gameplay;

/// <summary>A component whose area counts as interactive UI for the battle's input (the tutorial's dimmer).</summary>
public interface IBattleInputBlocker;
