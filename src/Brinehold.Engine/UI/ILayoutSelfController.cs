namespace Brinehold.Engine.UI;

/// <summary>A layout controller that sizes its own object; it runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController;
