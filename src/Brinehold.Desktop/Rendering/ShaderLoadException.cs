namespace Brinehold.Desktop.Rendering;

/// <summary>A shader file that is missing or does not compile; the message names the file and the compiler's words.</summary>
internal sealed class ShaderLoadException(string message) : Exception(message);
