namespace Brinehold.Engine.UI;

/// <summary>A component that clips its object's descendants to its rectangle.</summary>
internal interface IUiClipper;
