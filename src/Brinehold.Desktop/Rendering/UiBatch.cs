using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The UI's triangles in one vertex buffer, drawn in one call for up to <see cref="Units"/>
/// textures at once (one where the driver has no sampler arrays): written on the CPU as the draw list is walked, each vertex naming the texture
/// unit it samples, and sent when a ninth texture, another clip rectangle or a change to the atlas
/// under them comes. Raylib's immediate mode takes three native calls per vertex and one draw per
/// texture switch, and a software rasteriser pays for every draw.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    public const int Units = 8;

    private readonly VertexStream _stream = new();
    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly int[] _samplers = new int[Units];
    private readonly uint[] _bound = new uint[Units];
    private int _boundCount;

    private readonly int _units;

    public UiBatch(ShaderLibrary shaders)
    {
        (_shader, _units) = MultiTexture.Load(shaders, "ui.vs", "ui.fs", "UI");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        for (int i = 0; i < _units; i++) _samplers[i] = Raylib.GetShaderLocation(_shader, MultiTexture.Sampler(_units, i));
    }

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Pending => _stream.Count;

    /// <summary>The unit the next vertices sample <paramref name="texture"/> from; draws what is waiting first when every unit is taken.</summary>
    public float Use(uint texture)
    {
        for (int i = 0; i < _boundCount; i++)
            if (_bound[i] == texture) return i;
        if (_boundCount == _units) Flush();
        _bound[_boundCount] = texture;
        return _boundCount++;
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
        if (_stream.Count == 0)
        {
            _boundCount = 0;
            return;
        }
        // Whatever Raylib itself queued was meant to go under this.
        Rlgl.DrawRenderBatchActive();
        _stream.Upload();
        Rlgl.EnableShader(_shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        // Every unit holds a texture, the idle ones Raylib's white one: a software rasteriser builds
        // one program variant per combination of the textures' kinds, and idle units would add more.
        uint idle = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < _units; i++)
        {
            int unit = i;
            if (_samplers[i] >= 0) Rlgl.SetUniform(_samplers[i], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(i < _boundCount ? _bound[i] : idle);
        }
        _stream.Draw(0, _stream.IndexCount);
        for (int i = _units - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        _stream.Clear();
        _boundCount = 0;
    }

    public void Dispose() => _stream.Dispose();
}
