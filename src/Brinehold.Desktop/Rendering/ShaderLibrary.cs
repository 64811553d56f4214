using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Loads the host's GLSL programs from assets/shaders. A line <c>#include "NAME"</c> is replaced
/// by the file NAME of that folder (parts several programs share, such as the fog), and a
/// <c>#line</c> after it keeps the compiler's line numbers those of the including file. A missing
/// file or include, or one that does not compile, raises <see cref="ShaderLoadException"/> naming
/// the file and the compiler's message.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly List<Shader> _loaded = new();

    public ShaderLibrary(string directory)
    {
        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>The shaders folder beside the program (assets are copied there by the build).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "shaders");

    /// <summary>Loads a program; a null vertex file uses Raylib's default vertex shader (full-screen passes).</summary>
    public Shader Load(string? vertexFile, string fragmentFile) => Load(vertexFile, fragmentFile, []);

    /// <summary>Loads a program with <paramref name="defines"/> defined in the fragment shader, right after its #version line.</summary>
    public Shader Load(string? vertexFile, string fragmentFile, IReadOnlyList<string> defines) => Load(vertexFile, fragmentFile, defines, null);

    /// <summary>
    /// Loads a program as <see cref="Load(string?, string, IReadOnlyList{string})"/> does, with the
    /// #version line of both files replaced by <paramref name="version"/> when given: the fallback
    /// of a program written for a newer GLSL than the driver takes.
    /// </summary>
    public Shader Load(string? vertexFile, string fragmentFile, IReadOnlyList<string> defines, string? version)
    {
        string? vsPath = vertexFile is null ? null : Path.Combine(Directory, vertexFile);
        string fsPath = Path.Combine(Directory, fragmentFile);
        string? vs = vsPath is null ? null : WithVersion(Source(vertexFile!), version);
        string fs = WithDefines(WithVersion(Source(fragmentFile), version), defines);
        int mark = RaylibLog.Mark;
        Shader shader;
        // The failure is reported once, below, with the compiler's words; not also as loose warnings.
        using (RaylibLog.Quiet()) shader = Raylib.LoadShaderFromMemory(vs, fs);
        var log = RaylibLog.Since(mark);
        bool failed = shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
        if (failed)
        {
            // Raylib says which stage failed and then prints the compiler's own words.
            string file = log.Any(l => l.Contains("compile vertex shader", StringComparison.OrdinalIgnoreCase)) && vsPath is not null ? vsPath
                : log.Any(l => l.Contains("compile fragment shader", StringComparison.OrdinalIgnoreCase)) ? fsPath
                : vsPath is null ? fsPath : $"{vsPath} + {fsPath}";
            var detail = log.Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("link", StringComparison.OrdinalIgnoreCase))
                .SelectMany(l => l.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                .Select(l => l.Replace("SHADER: ", "", StringComparison.Ordinal))
                .ToArray();
            throw new ShaderLoadException($"shader {file} failed to compile: {(detail.Length > 0 ? string.Join(" | ", detail) : "no compiler message")}");
        }
        _loaded.Add(shader);
        FrameEvents.ShadersCompiled++;
        return shader;
    }

    /// <summary>The text of <paramref name="file"/> (relative to <see cref="Directory"/>) with its includes expanded.</summary>
    public string Source(string file)
    {
        string path = Path.Combine(Directory, file);
        return Expand(Read(path), path, new List<string>());
    }

    private const string IncludeDirective = "#include";

    private string Expand(string source, string path, List<string> including)
    {
        if (!source.Contains(IncludeDirective, StringComparison.Ordinal)) return source;
        including.Add(path);
        var result = new System.Text.StringBuilder(source.Length + 1024);
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            string trimmed = line.Trim();
            if (!trimmed.StartsWith(IncludeDirective, StringComparison.Ordinal))
            {
                result.Append(line);
                if (i < lines.Length - 1) result.Append('\n');
                continue;
            }
            string rest = trimmed[IncludeDirective.Length..].Trim();
            if (rest.Length < 2 || rest[0] != '"' || rest[^1] != '"' || rest.Length == 2)
                throw new ShaderLoadException($"shader {path} line {i + 1}: #include needs a file name in quotes, as in #include \"fog.glsl\"");
            string name = rest[1..^1];
            string includePath = Path.GetFullPath(Path.Combine(Directory, name));
            if (!includePath.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(Directory)) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ShaderLoadException($"shader {path} line {i + 1}: include \"{name}\" is outside {Directory}");
            if (!File.Exists(includePath))
                throw new ShaderLoadException($"shader {path} line {i + 1}: include \"{name}\" is missing (looked for {includePath})");
            if (including.Contains(includePath))
                throw new ShaderLoadException($"shader {path} line {i + 1}: include \"{name}\" includes itself");
            result.Append(Expand(Read(includePath), includePath, including)).Append('\n');
            // The lines after the include keep their own numbers in the compiler's messages.
            result.Append("#line ").Append(i + 2).Append('\n');
        }
        including.RemoveAt(including.Count - 1);
        return result.ToString();
    }

    private static string WithVersion(string source, string? version)
    {
        if (version is null || !source.StartsWith("#version", StringComparison.Ordinal)) return source;
        int lineEnd = source.IndexOf('\n');
        return "#version " + version + (lineEnd < 0 ? "\n" : source[lineEnd..]);
    }

    private static string WithDefines(string source, IReadOnlyList<string> defines)
    {
        if (defines.Count == 0) return source;
        int lineEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        if (lineEnd <= 0 && source.StartsWith("#version", StringComparison.Ordinal)) lineEnd = source.Length;
        var block = string.Concat(defines.Select(d => "#define " + d + "\n"));
        return source.Insert(lineEnd, block);
    }

    private static string Read(string path)
    {
        if (!File.Exists(path)) throw new ShaderLoadException($"shader {path} is missing");
        try { return File.ReadAllText(path); }
        catch (IOException e) { throw new ShaderLoadException($"shader {path} cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ShaderLoadException($"shader {path} cannot be read: {e.Message}"); }
    }

    public void Dispose()
    {
        foreach (var s in _loaded) Raylib.UnloadShader(s);
        _loaded.Clear();
    }
}
