using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The UI's triangles in one vertex buffer, sent once and drawn as a few ranges: written on the
/// CPU as the draw list is walked, each vertex naming the texture unit it samples. A range takes
/// up to <see cref="Units"/> textures (one where the driver has no sampler arrays); a ninth
/// texture opens the next range. Untextured triangles (plain colour) go in ranges of their own,
/// drawn by a program that samples nothing: a software rasteriser spends about half of a blended
/// UI pixel on the texture lookup, and a full-screen dimmer is all pixels. Everything waiting is
/// drawn when another clip rectangle or a change to the atlas under it comes. Raylib's immediate
/// mode takes three native calls per vertex and one draw per texture switch.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    public const int Units = 8;

    private readonly VertexStream _stream = new();
    private readonly Shader _shader;
    private readonly Shader _plain;
    private readonly int _mvp;
    private readonly int _plainMvp;
    private readonly int[] _samplers = new int[Units];
    private readonly List<UiRun> _runs = new(16);
    private readonly List<uint> _runTextures = new(32);

    private readonly int _units;
    private readonly Action? _beforeDraw;

    /// <param name="beforeDraw">Runs before each draw of what is waiting (to bring the textures it samples up to date).</param>
    public UiBatch(ShaderLibrary shaders, Action? beforeDraw = null)
    {
        _beforeDraw = beforeDraw;
        (_shader, _units) = MultiTexture.Load(shaders, "ui.vs", "ui.fs", "UI");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        for (int i = 0; i < _units; i++) _samplers[i] = Raylib.GetShaderLocation(_shader, MultiTexture.Sampler(_units, i));
        _plain = shaders.Load("ui.vs", "ui.fs", ["NO_TEXTURE"], "330");
        _plainMvp = Raylib.GetShaderLocation(_plain, "mvp");
    }

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Pending => _stream.Count;

    /// <summary>
    /// A range of the stream from index <see cref="Start"/> to the next range's start: plain colour,
    /// or sampling the <see cref="TextureCount"/> textures from <see cref="TextureStart"/> of the
    /// run-texture list, by unit.
    /// </summary>
    private readonly record struct UiRun(int Start, bool Plain, int TextureStart, int TextureCount, int Kind);

    /// <summary>
    /// The unit the next vertices sample <paramref name="texture"/> from; opens a range when the open
    /// one is plain, has every unit taken or holds textures of another <see cref="SamplerKind"/>
    /// (<paramref name="kind"/>): a range's units are all of one kind, so the rasteriser builds one
    /// program variant per kind instead of one per combination of kinds.
    /// </summary>
    public float Use(uint texture, int kind)
    {
        if (_runs.Count > 0 && _runs[^1] is { Plain: false } run && run.Kind == kind)
        {
            for (int i = 0; i < run.TextureCount; i++)
                if (_runTextures[run.TextureStart + i] == texture) return i;
            if (run.TextureCount < _units)
            {
                _runTextures.Add(texture);
                _runs[^1] = run with { TextureCount = run.TextureCount + 1 };
                return run.TextureCount;
            }
        }
        _runs.Add(new UiRun(_stream.IndexCount, false, _runTextures.Count, 1, kind));
        _runTextures.Add(texture);
        return 0;
    }

    /// <summary>The next vertices are plain colour (their texture coordinates and unit are not read).</summary>
    public float UsePlain()
    {
        if (_runs.Count == 0 || !_runs[^1].Plain) _runs.Add(new UiRun(_stream.IndexCount, true, 0, 0, 0));
        return 0f;
    }

    public SlotVertex* Reserve(int vertices, int indices, out uint* index, out uint firstVertex) =>
        _stream.Reserve(vertices, indices, out index, out firstVertex);

    /// <summary>As Raylib's colour call stores a UI colour: each channel rounded to a byte.</summary>
    public static uint Pack(EngineColor c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static byte Channel(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    /// <summary>Draws what is waiting with the matrices loaded now, blending and clipping as set.</summary>
    public void Flush()
    {
        if (_stream.IndexCount == 0)
        {
            Clear();
            return;
        }
        // Whatever Raylib itself queued was meant to go under this.
        Rlgl.DrawRenderBatchActive();
        _beforeDraw?.Invoke();
        _stream.Upload();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        bool plainReady = false, texturedReady = false;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            int end = r + 1 < _runs.Count ? _runs[r + 1].Start : _stream.IndexCount;
            if (end <= run.Start) continue;
            if (run.Plain)
            {
                Rlgl.EnableShader(_plain.Id);
                if (!plainReady) Rlgl.SetUniformMatrix(_plainMvp, mvp);
                plainReady = true;
            }
            else
            {
                Rlgl.EnableShader(_shader.Id);
                if (!texturedReady)
                {
                    Rlgl.SetUniformMatrix(_mvp, mvp);
                    for (int i = 0; i < _units; i++)
                    {
                        int unit = i;
                        if (_samplers[i] >= 0) Rlgl.SetUniform(_samplers[i], &unit, (int)ShaderUniformDataType.Int, 1);
                    }
                }
                texturedReady = true;
                // Every unit holds a texture of the range's kind, the idle ones its first texture again: a
                // software rasteriser builds one program variant per combination of the units' kinds.
                for (int i = 0; i < _units; i++)
                {
                    Rlgl.ActiveTextureSlot(i);
                    Rlgl.EnableTexture(_runTextures[run.TextureStart + (i < run.TextureCount ? i : 0)]);
                }
            }
            _stream.Draw(run.Start, end - run.Start);
        }
        if (texturedReady)
            for (int i = _units - 1; i >= 0; i--)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
        Rlgl.DisableShader();
        Clear();
    }

    private void Clear()
    {
        _stream.Clear();
        _runs.Clear();
        _runTextures.Clear();
    }

    public void Dispose() => _stream.Dispose();
}
