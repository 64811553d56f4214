/*
 * Exercises ShaderLibrary from two sides: the shipped shader directory, read file by file, and
 * throwaway directories holding one deliberately bad program. Source does only the text expansion,
 * so the tests built on it run without a window. Only the last test calls Load, which compiles and
 * therefore needs the hidden window opened first. Each temporary directory is removed in a finally
 * block, whether or not the assertions hold.
 */
using Brinehold.Desktop.Rendering;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// The shader loader's <c>#include "NAME"</c>: every program of assets/shaders comes out whole with
/// the shared parts expanded once, a missing, escaping or circular include is refused naming the
/// file and the include, and the compiler's line numbers after an include stay those of the file.
/// </summary>
public class ShaderIncludeTests
{
    /// <summary>
    /// Only .vs and .fs files become cases; shared parts such as fog.glsl are skipped, as they are
    /// not programs and need not start with #version. Paths are made relative because Source takes
    /// names relative to the library's directory.
    /// </summary>
    public static TheoryData<string> ShaderFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ShaderLibrary.DefaultDirectory, "*.*", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".vs", StringComparison.Ordinal) || f.EndsWith(".fs", StringComparison.Ordinal))
                     .Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ShaderLibrary.DefaultDirectory, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShaderFiles))]
    public void EveryShaderExpandsWithTheSharedFogDefinedOnceWhereItIsUsed(string file)
    {
        using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
        string source = library.Source(file);
        Assert.DoesNotContain("#include", source);
        Assert.StartsWith("#version", source);
        // The definition itself contains "fogFactor(", so including the fog without calling it
        // also counts as a use. A program that calls it without the include gets uses above 0 and
        // definitions 0, and fails.
        int uses = Count(source, "fogFactor(");
        int definitions = Count(source, "float fogFactor(float d)");
        if (uses > 0) Assert.Equal(1, definitions);
        Assert.True(Count(source, "uniform int fogMode;") <= 1, "fogMode declared twice");
    }

    [Fact]
    public void TheFogIsWrittenOnceAndIncludedByEveryProgramThatFogsByDistance()
    {
        // Searches the files as they are on disk, before expansion; expanded sources would each
        // hold the definition and hide a pasted copy.
        var raw = Directory.EnumerateFiles(ShaderLibrary.DefaultDirectory, "*.*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("fog.glsl", StringComparison.Ordinal) && File.ReadAllText(f).Contains("float fogFactor(", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(raw);
        foreach (var file in new[] { "lit.fs", "unlit.fs", "water.vs", "blended.vs" })
            Assert.Contains("#include \"fog.glsl\"", File.ReadAllText(Path.Combine(ShaderLibrary.DefaultDirectory, file)));
    }

    [Theory]
    [InlineData("#include \"nowhere.glsl\"", "include \"nowhere.glsl\" is missing")]
    [InlineData("#include \"../outside.glsl\"", "include \"../outside.glsl\" is outside")]
    [InlineData("#include \"self.fs\"", "include \"self.fs\" includes itself")]
    [InlineData("#include nowhere.glsl", "#include needs a file name in quotes")]
    public void ABadIncludeIsRefusedNamingTheFileTheLineAndTheInclude(string directive, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("shader-include-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "self.fs"), "#version 330\nout vec4 finalColor;\n" + directive + "\nvoid main() { finalColor = vec4(1.0); }\n");
            using var library = new ShaderLibrary(dir);
            var e = Assert.Throws<ShaderLoadException>(() => library.Source("self.fs"));
            Assert.Contains(expected, e.Message);
            Assert.Contains("self.fs line 3", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void AnErrorAfterAnIncludeIsReportedAtItsOwnLine()
    {
        string dir = Directory.CreateTempSubdirectory("shader-include-").FullName;
        RaylibLog.Install();
        HiddenWindow.Open(64, 64, "shader includes");
        try
        {
            // The library is rooted at the temporary directory, so the include has to exist there
            // too.
            File.Copy(Path.Combine(ShaderLibrary.DefaultDirectory, "fog.glsl"), Path.Combine(dir, "fog.glsl"));
            File.WriteAllText(Path.Combine(dir, "broken.fs"),
                "#version 330\nout vec4 finalColor;\n#include \"fog.glsl\"\nvoid main()\n{\n    finalColor = vec4(undefinedThing, fogFactor(1.0), 0.0, 1.0);\n}\n");
            // Declared inside the try, so the library is disposed before the finally block closes
            // the window that its GL objects would depend on.
            using var library = new ShaderLibrary(dir);
            var e = Assert.Throws<ShaderLoadException>(() => library.Load(null, "broken.fs"));
            Assert.Contains("undefinedThing", e.Message);
            // Mesa writes "0:LINE(COLUMN): error"; the faulty line is the sixth of broken.fs.
            Assert.Contains("0:6(", e.Message);
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Counts matches that do not overlap: the search resumes after the whole match, so "aa" occurs
    /// once in "aaa". The part must not be empty, or the index would never advance.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
