namespace Brinehold.Gameplay;

/// <summary>The red beam an intercepting ship shoots at a missile or a drone, shared by both.</summary>
internal static class InterceptBeam
{
    private static readonly Color Hue = new(1f, 0.03f, 0f, 1f);

    /// <summary>The beam's drawn width: never under 1.15.</summary>
    public static float Width(float setting) => MathF.Max(1.15f, setting);

    /// <summary>The beam's alpha: never under 0.75.</summary>
    public static float Alpha(Color setting) => MathF.Max(0.75f, setting.A);

    /// <summary>The beam's colour at full strength.</summary>
    public static Color Colour(Color setting) => new(Hue.R, Hue.G, Hue.B, Alpha(setting));

    /// <summary>Interception time: the longer of the beam and projectile settings (each 0.45..0.9 s), cut to the flight left, never under 0.25 s.</summary>
    public static float TrackedDuration(float projectileSetting, float beamSetting, float flightElapsed, float flightDuration)
    {
        float p = Math.Clamp(projectileSetting, 0.45f, 0.9f);
        float b = Math.Clamp(beamSetting, 0.45f, 0.9f);
        float remaining = MathF.Max(0.25f, MathF.Max(0.08f, flightDuration - flightElapsed - 0.05f));
        return MathF.Min(MathF.Max(p, b), remaining);
    }

    /// <summary>
    /// Shows the interception notice unless one was shown within the cooldown; the cooldown's clock
    /// (<paramref name="nextTime"/>) is shared by every weapon of one kind.
    /// </summary>
    public static void ShowNotice(string? message, float cooldownSeconds, ref float nextTime)
    {
        if (string.IsNullOrWhiteSpace(message)) return;
        float now = Time.UnscaledTime;
        if (now < nextTime) return;
        nextTime = now + MathF.Max(0.1f, cooldownSeconds);
        BattleNotices.Show(message, ToastTone.Warning);
    }

    /// <summary>The red beam from the enemy ship: a wide faint outer line and a bright core; none when switched off.</summary>
    public static LineRenderer[]? Create(Vector3 origin, Vector3 end, float durationSetting, float widthSetting, Color colourSetting, string materialName)
    {
        if (durationSetting <= 0f || widthSetting <= 0f) return null;
        float w = Width(widthSetting);
        var colour = Colour(colourSetting);
        var root = new GameObject("Enemy Intercept Beam");
        var outer = root.AddComponent<LineRenderer>();
        Configure(outer, origin, end, 3f * w, colour, 0.55f, materialName);
        var coreObject = new GameObject("Core");
        coreObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var core = coreObject.AddComponent<LineRenderer>();
        Configure(core, origin, end, w, colour, 1f, materialName);
        return [outer, core];
    }

    private static void Configure(LineRenderer line, Vector3 origin, Vector3 end, float width, Color colour, float alpha, string materialName)
    {
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, origin);
        line.SetPosition(1, end);
        line.SortingOrder = 50;
        line.NumCapVertices = 8;
        line.StartWidth = width;
        line.EndWidth = width * 0.55f;
        line.StartColor = new Color(colour.R, colour.G, colour.B, colour.A * alpha);
        line.EndColor = new Color(colour.R, colour.G, colour.B, 0f);
        if (Shader.Find("Sprites/Default") is { } shader) line.SharedMaterial = new Material(shader) { Name = materialName };
    }

    /// <summary>Moves the beam's end and fades it to <paramref name="alpha"/>, with a fast flicker of its width.</summary>
    public static void Update(LineRenderer[] lines, Vector3 origin, Vector3 end, float alpha, float widthSetting, Color colourSetting)
    {
        float a = Mathf.Clamp01(alpha);
        float w = Width(widthSetting);
        float colourAlpha = Alpha(colourSetting);
        float flicker = 1f + 0.18f * MathF.Sin(54f * Time.GameTime);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!EngineObject.IsAlive(line)) continue;
            bool outer = i == 0;
            line.StartColor = new Color(Hue.R, Hue.G, Hue.B, a * (outer ? 0.55f : 1f) * colourAlpha);
            line.EndColor = new Color(Hue.R, Hue.G, Hue.B, 0f);
            line.StartWidth = (0.55f + 0.45f * a) * flicker * (outer ? 3f : 1f) * w;
            line.EndWidth = line.StartWidth * 0.75f;
            line.SetPosition(0, origin);
            line.SetPosition(1, end);
        }
    }

    /// <summary>Destroys the beam's object and the materials its lines were given.</summary>
    public static void Destroy(LineRenderer[] lines)
    {
        LineRenderer? first = null;
        foreach (var line in lines)
        {
            if (!EngineObject.IsAlive(line)) continue;
            first ??= line;
            if (EngineObject.IsAlive(line.SharedMaterial)) EngineObject.Destroy(line.SharedMaterial!);
        }
        if (first is not null) EngineObject.Destroy(first.GameObject);
    }
}
