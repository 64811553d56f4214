namespace Brinehold.UI.Tutorial;

/// <summary>One raised tutorial signal and its value.</summary>
public readonly record struct TutorialSignalData(TutorialSignal Signal, int Value);
