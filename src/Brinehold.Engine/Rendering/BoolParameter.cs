namespace Brinehold.Engine;

/// <summary>An on/off setting: any weight above 0 takes the overriding value.</summary>
public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);
