/*
 * Drives ShipWake through WakeRig, whose Frame moves the hull, steps the engine and only then
 * ticks the wake; Sail repeats that along +z at 60 frames a second. Samples are read newest first,
 * so index 0 is the one nearest the stern. Unless a test passes its own settings, the expected
 * numbers rest on ShipWakeSettings.Default: a 1.5 unit spacing, 40 samples and full strength at 8
 * units per second. Each test builds and disposes its own rig, so no hull or wake carries over.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class ShipWakeTests
{
    [Fact]
    public void SteadySailingDropsASampleEverySpacingAndKeepsTheNewestForty()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 3f);
        var samples = rig.Wake.Samples;
        // 8 units per second for 3 seconds is 24 units, or 16 spacings; the range leaves one
        // either way for where the first sample falls.
        Assert.InRange(samples.Count, 15, 17);
        for (int i = 0; i + 1 < samples.Count; i++)
            Assert.Equal(1.5f, Vector3.Distance(samples[i].Position, samples[i + 1].Position), 3);
        Assert.All(samples, s => Assert.Equal(1f, s.Strength, 3));
        // The samples lie behind the stern on the water at the ribbon's height.
        Assert.All(samples, s => Assert.Equal(0.18f, s.Position.Y, 4));
        Assert.True(samples[0].Position.Z < rig.Hull.Transform.Position.Z - 10f);

        // Another 72 units would add 48 samples to the 16 already there, well past 40, so the
        // oldest must have been dropped.
        rig.Sail(8f, 9f);
        Assert.Equal(40, rig.Wake.SampleCount);
        float newest = rig.Wake.Samples[0].Position.Z, oldest = rig.Wake.Samples[^1].Position.Z;
        // Forty samples have 39 gaps between them, 58.5 units in all.
        Assert.Equal(39 * 1.5f, newest - oldest, 2);
    }

    [Fact]
    public void AStoppedShipFadesOutOverTwoAndAHalfSecondsAndThenTheWakeEmpties()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 2f);
        int count = rig.Wake.SampleCount;
        Assert.Equal(1f, rig.Wake.Visibility, 3);

        // Half of the 2.5 second fade. Only the visibility falls; the samples stay until it
        // reaches zero.
        rig.Sail(0f, 1.25f);
        Assert.Equal(count, rig.Wake.SampleCount);
        Assert.Equal(0.5f, rig.Wake.Visibility, 2);
        Assert.True(rig.Renderer!.Enabled);

        // The stop now totals 2.55 seconds, just past the fade, so the exact zeros below don't
        // hang on frame rounding.
        rig.Sail(0f, 1.3f);
        Assert.Equal(0f, rig.Wake.Visibility);
        Assert.Equal(0, rig.Wake.SampleCount);
        Assert.False(rig.Renderer.Enabled);
        Assert.Equal(0, rig.Wake.RibbonMesh!.VertexCount);
    }

    [Fact]
    public void AShipPlacedMoreThanTwentyUnitsAwayStartsAFreshWake()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 2f);
        Assert.True(rig.Wake.SampleCount > 5);

        // A 25 unit jump in a single frame passes the 20 unit reset distance. The old samples go
        // at once, but the wake stays active and can start again.
        rig.Frame(new Vector3(25f, 0f, 0f), 8f);
        Assert.Equal(0, rig.Wake.SampleCount);
        Assert.True(rig.Wake.IsActive);

        rig.Sail(8f, 1f);
        // A sample kept from the old course, or one filled in across the jump, would have an X
        // below 24.9.
        Assert.All(rig.Wake.Samples, s => Assert.InRange(s.Position.X, 24.9f, 25.1f));
    }

    [Fact]
    public void OneFrameAddsAtMostTwelveSamplesAndTheRestFollowNextFrame()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 0.5f);
        int before = rig.Wake.SampleCount;
        var lastDrop = rig.Wake.Samples[0].Position;

        // 19.6 units: under the reset distance, but thirteen spacings.
        rig.Frame(new Vector3(0f, 0f, 19.6f), 8f);
        // 19.6 / 1.5 is just over 13, so the cap of 12 leaves at least one sample owing.
        Assert.Equal(before + 12, rig.Wake.SampleCount);
        Assert.Equal(12 * 1.5f, rig.Wake.Samples[0].Position.Z - lastDrop.Z, 3);

        // A step of 0.1 is far short of a spacing, so the thirteenth sample comes from distance
        // carried over from the frame before.
        rig.Frame(new Vector3(0f, 0f, 0.1f), 8f);
        Assert.Equal(before + 13, rig.Wake.SampleCount);
    }

    [Fact]
    public void TheStrengthFollowsHowFastTheHullReallyMovesNotTheReportedSpeed()
    {
        using var rig = new WakeRig();
        // 240 frames make 4 seconds and 8 units of travel, enough for several samples.
        for (int i = 0; i < 240; i++) rig.Frame(new Vector3(0f, 0f, 2f / 60f), 50f);
        Assert.NotEmpty(rig.Wake.Samples);
        // sqrt(2 / 8): the hull's 2 units per second, not the reported 50.
        Assert.Equal(0.5f, rig.Wake.Samples[0].Strength, 3);
    }

    [Fact]
    public void AtTheLowestQualityLevelNoWakeIsDrawn()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 1f);
        Assert.True(rig.Renderer!.Enabled);

        // The level drops while a wake is showing, so this covers clearing a live ribbon as well
        // as not starting one. An ordinary fade from full would still stand at 0.6 after one
        // second; here it must be exactly zero.
        QualitySettings.SetQualityLevel(0);
        rig.Sail(8f, 1f);
        Assert.Equal(0, rig.Wake.SampleCount);
        Assert.Equal(0f, rig.Wake.Visibility);
        Assert.False(rig.Renderer.Enabled);
    }

    [Fact]
    public void APausedFrameChangesNothing()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 1f);
        int count = rig.Wake.SampleCount;
        float phase = rig.Wake.TexturePhase;
        rig.Engine.TimeScale = 0f;
        // The hull still moves 5 units, over three spacings, so only the zero time scale can hold
        // back new samples.
        rig.Frame(new Vector3(0f, 0f, 5f), 8f);
        Assert.Equal(count, rig.Wake.SampleCount);
        Assert.Equal(phase, rig.Wake.TexturePhase);
    }

    [Fact]
    public void TheRibbonIsTwoArmsOfThreeColumnsWithClearEdgesThatOpenWithDistance()
    {
        using var rig = new WakeRig();
        rig.Sail(8f, 2f);
        var mesh = rig.Wake.RibbonMesh!;
        // The ribbon has one point more than the stored samples: the live stern point, which comes
        // first.
        int points = rig.Wake.SampleCount + 1;
        Assert.Equal("Ship wake ribbon", mesh.Name);
        Assert.Equal(points * ShipWake.VerticesPerSample, mesh.VertexCount);
        // Each gap between neighbouring points has two arms, each arm two quads across its three
        // columns, and each quad six indices.
        Assert.Equal((points - 1) * 2 * 2 * 6, mesh.GetTriangles(0).Length);
        Assert.True(rig.Renderer!.Enabled);

        var colors = mesh.Colors;
        var vertices = mesh.Vertices;
        for (int p = 0; p < points; p++)
        {
            for (int arm = 0; arm < 2; arm++)
            {
                // First vertex of this arm at point p: b and b + 2 are its edges, b + 1 its
                // middle. For p = 2 and arm = 1, b is 15.
                int b = p * 6 + arm * 3;
                Assert.Equal(0f, colors[b].A);
                Assert.Equal(0f, colors[b + 2].A);
            }
        }
        // The live stern point is clear; a point a few metres back is foam.
        Assert.Equal(0f, colors[1].A);
        // The middle of the first arm at point 5, which is Samples[4], since point 0 is the live
        // stern.
        Assert.True(colors[5 * 6 + 1].A > 0.3f);
        // The arms spread: the outer edges of the last point lie wider apart than at the stern.
        float sternSpan = MathF.Abs(vertices[5].X - vertices[0].X);
        int last = (points - 1) * 6;
        float tailSpan = MathF.Abs(vertices[last + 5].X - vertices[last].X);
        Assert.True(tailSpan > sternSpan + 2f, $"stern {sternSpan}, tail {tailSpan}");
        // Half-width from the collider: 6 wide gives 3, so the arms start 1.5 either side of the centre line.
        Assert.Equal(3f, rig.Wake.HalfWidth);
        // Vertices 1 and 4 are the middle columns of the two arms at the stern.
        Assert.Equal(-1.5f, vertices[1].X, 3);
        Assert.Equal(1.5f, vertices[4].X, 3);
    }

    [Fact]
    public void TheWakeMaterialIsAnUnculledCopyOfTheTemplateWithTheFoamTexture()
    {
        using var rig = new WakeRig();
        var m = rig.Wake.RibbonMaterial!;
        // The wake needs its own copy, because the overrides below would otherwise change a
        // template that others may share.
        Assert.NotSame(rig.Template, m);
        Assert.Equal("Runtime Ship Wake Foam", m.Name);
        Assert.Same(ShipWake.SharedFoamTexture, m.MainTexture);
        Assert.Equal(0f, m.GetFloat("_Cull"));
        Assert.Equal(0f, m.GetFloat("_SoftParticlesEnabled"));
        // Both the colours and the floats are searched, so the override is shown not to have
        // leaked into the template.
        Assert.False(rig.Template.TryGetColor("_Cull", out _) || rig.Template.Floats.ContainsKey("_Cull"));
        Assert.Same(m, rig.Renderer!.SharedMaterial);
    }

    [Fact]
    public void WithoutAMeshFilterAndRendererTheWakeRunsButNeverDraws()
    {
        // Filter and Renderer are both null here; sampling must not depend on having a ribbon to
        // draw on.
        using var rig = new WakeRig(withRibbon: false);
        rig.Sail(8f, 2f);
        Assert.Null(rig.Wake.RibbonMesh);
        Assert.True(rig.Wake.SampleCount > 0);
    }

    [Fact]
    public void WithoutAColliderTheSternIsEightUnitsBehindAndTheHalfWidthThree()
    {
        using var rig = new WakeRig(withCollider: false);
        // The rig's collider is 20 long and 6 wide, so the 8 unit stern shows the fallback is in
        // use, while the half-width of 3 is the same either way.
        Assert.Equal(new Vector3(0f, 0f, -8f), rig.Wake.SternLocal);
        Assert.Equal(3f, rig.Wake.HalfWidth);
    }

    /// <summary>
    /// Each row holds a field name, the value authored and the value expected after clamping.
    /// maxSamples is tried at both ends, 8 and 64; the other fields only at their lower limit.
    /// </summary>
    public static TheoryData<string, float, float> Clamps => new()
    {
        { nameof(ShipWakeSettings.maxSamples), 3f, 8f },
        { nameof(ShipWakeSettings.maxSamples), 100f, 64f },
        { nameof(ShipWakeSettings.sampleSpacing), 0.1f, 0.25f },
        { nameof(ShipWakeSettings.lifetime), 0f, 0.5f },
        { nameof(ShipWakeSettings.textureTileLength), 0.2f, 1f },
        { nameof(ShipWakeSettings.textureSpeedMultiplier), -2f, 0f },
        { nameof(ShipWakeSettings.speedForFullWake), 0f, 0.1f },
        { nameof(ShipWakeSettings.minimumSpeed), 0f, 0.01f },
        { nameof(ShipWakeSettings.fadeInSeconds), 0f, 0.01f },
        { nameof(ShipWakeSettings.fadeOutSeconds), -1f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void SettingsOutsideTheirRangeAreClampedOnConstruction(string field, float authored, float used)
    {
        // Reflection writes into the object it is given, so the settings are boxed once and the
        // same box is cast back below; boxing again for SetValue would lose the change.
        object boxed = ShipWakeSettings.Default;
        var info = typeof(ShipWakeSettings).GetField(field)!;
        // The theory passes floats, but reflection refuses a float for an int field, so maxSamples
        // is converted first.
        info.SetValue(boxed, info.FieldType == typeof(int) ? (object)(int)authored : authored);
        using var rig = new WakeRig((ShipWakeSettings)boxed);
        Assert.Equal(used, Convert.ToSingle(info.GetValue(rig.Wake.Settings)), 4);
    }

    [Fact]
    public void TheSharedFoamTextureWrapsSeamlessly()
    {
        var tex = ShipWake.CreateFoamTexture();
        Assert.Equal(128, tex.Width);
        Assert.True(tex.MipMaps);
        var px = tex.RawPixels.ToArray();
        // Pixels are four bytes each, stored row by row, with alpha last.
        int Alpha(int x, int y) => px[(y * 128 + x) * 4 + 3];
        int opaque = 0;
        for (int i = 0; i < 128; i++)
        {
            // When the texture tiles, column 127 lies next to column 0 and row 127 next to row 0,
            // so their alphas may differ by one step at most.
            Assert.InRange(Math.Abs(Alpha(0, i) - Alpha(127, i)), 0, 1);
            Assert.InRange(Math.Abs(Alpha(i, 0) - Alpha(i, 127)), 0, 1);
            for (int j = 0; j < 128; j++) if (Alpha(i, j) > 128) opaque++;
        }
        // Streaks and gaps, not a haze or a blank.
        Assert.InRange(opaque, 128 * 128 / 20, 128 * 128 * 3 / 4);
    }
}
