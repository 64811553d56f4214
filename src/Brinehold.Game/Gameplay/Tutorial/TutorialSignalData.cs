namespace Brinehold.Gameplay;

/// <summary>One raised signal and its value, as subscribers of the bus receive it.</summary>
public readonly record struct TutorialSignalData(TutorialSignal Signal, int Value);
