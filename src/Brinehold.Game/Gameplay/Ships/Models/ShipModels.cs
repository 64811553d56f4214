/*
 * Turns a ship type's id, size and hull colour into a finished ShipModel. Build looks the id up in
 * a table whose rows hold builder delegates; for surface ships the row wraps a paint function,
 * which BuildPainted runs four times on differently flagged kits to get the near, far, wreck and
 * far-wreck meshes from one description. The paint function also returns Anchors, from which the
 * effect points and the hull box are worked out. The helicopter has its own builder and no far
 * meshes. Kits, builders and lists are created per call, so the only shared state is the static
 * table, its id array and the fallback.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The model of every ship type, keyed by the type's id, sized by its visual scale (beam, height
/// unit, length) and painted from its hull colour. Each silhouette is meant to be told apart at
/// battle distance: warships by their guns and masts, the carrier by its flight deck, the tanker by
/// its pipe deck and aft bridge, the container and transport ships by their cargo, boats by being
/// low and small, the helicopter by its rotor.
/// </summary>
internal static class ShipModels
{
    /// <summary>
    /// Draws one ship into the kit and returns its key points. L, B and H are length, beam and
    /// height unit; parts is null on the runs that must not collect moving parts. The same function
    /// serves all four variants, so it must ask the kit (Wreck, Far) wherever they differ.
    /// </summary>
    private delegate Anchors Painter(ShipModelKit k, float L, float B, float H, Color hull, List<ShipModelPart>? parts);

    /// <summary>
    /// Makes the whole model, all variants included. The id is used for mesh names only, since the
    /// row has already been chosen.
    /// </summary>
    private delegate ShipModel ModelBuilder(string? id, float L, float B, float H, Color hull);

    // One row per ship type: a new type is a content entry plus its model function here.
    private static readonly (string Id, ModelBuilder Build)[] s_models =
    [
        ("patrol-boat", Painted(static (k, L, B, H, hull, _) => PatrolBoat(k, L, B, H, hull))),
        ("missile-corvette", Painted(static (k, L, B, H, hull, _) => Corvette(k, L, B, H, hull))),
        ("frigate", Painted(Frigate)),
        ("flagship-carrier", Painted(Carrier)),
        ("attack-helicopter", static (_, L, B, H, hull) => BuildHelicopter(L, B, H, hull)),
        ("speedboat", Painted(static (k, L, B, H, hull, _) => Speedboat(k, L, B, H, hull))),
        ("gunboat", Painted(static (k, L, B, H, hull, _) => Gunboat(k, L, B, H, hull))),
        ("repair-tanker", Painted(static (k, L, B, H, hull, _) => Tanker(k, L, B, H, hull))),
        ("command-ship", Painted(CommandShip)),
        ("escape-transport", Painted(static (k, L, B, H, hull, _) => Transport(k, L, B, H, hull))),
        ("cargo-ship", Painted(static (k, L, B, H, hull, _) => ContainerShip(k, L, B, H, hull))),
        ("fishing-trawler", Painted(static (k, L, B, H, hull, _) => Trawler(k, L, B, H, hull, armed: false))),
        ("disguised-raider", Painted(static (k, L, B, H, hull, _) => Trawler(k, L, B, H, hull, armed: true))),
    ];

    // An unknown id gets the generic warship.
    private static readonly ModelBuilder s_fallback = Painted(Frigate);

    /// <summary>
    /// Index i here is row i of s_models, which Build relies on. Static initialisers run in textual
    /// order, so this field must stay below the table it reads.
    /// </summary>
    public static readonly string[] KnownIds = Array.ConvertAll(s_models, static m => m.Id);

    /// <summary>
    /// The match is exact and case-sensitive, and null is unknown. Build accepts ids that fail this
    /// test and draws them as the fallback.
    /// </summary>
    public static bool IsKnown(string? id) => id is not null && Array.IndexOf(KnownIds, id) >= 0;

    /// <summary>The model for <paramref name="id"/>; an unknown id gets the generic warship.</summary>
    public static ShipModel Build(string? id, Vector3 size, Color hull)
    {
        // The floors keep a zero or negative size from giving flat or inside-out shapes: a size of
        // (0, 0, 0) is built as 1 long, 0.5 wide and 0.3 high. Note the order: Z is length, X is
        // beam, Y is the height unit.
        float L = MathF.Max(1f, size.Z), B = MathF.Max(0.5f, size.X), H = MathF.Max(0.3f, size.Y);
        // IndexOf returns -1 for an id that isn't listed, so null and unknown ids take the same
        // path to the fallback.
        int row = id is null ? -1 : Array.IndexOf(KnownIds, id);
        return (row >= 0 ? s_models[row].Build : s_fallback)(id, L, B, H, hull);
    }

    /// <summary>
    /// Adapts a paint function to the table's delegate type by capturing it, so BuildPainted learns
    /// which ship to draw without another lookup.
    /// </summary>
    private static ModelBuilder Painted(Painter paint) => (id, L, B, H, hull) => BuildPainted(id, paint, L, B, H, hull);

    /// <summary>
    /// Runs the paint function once per variant and assembles the results. Each run needs its own
    /// kit, because a kit gathers the shapes of one mesh and counts the wreck's embers as it goes.
    /// </summary>
    private static ShipModel BuildPainted(string? id, Painter paint, float L, float B, float H, Color hull)
    {
        // The hull colour has to be set before painting: the kit divides hull vertex colours by
        // it, and the material multiplies it back in.
        var intact = new ShipModelKit { TypeHull = hull };
        var wreck = new ShipModelKit { Wreck = true, TypeHull = hull };
        var parts = new List<ShipModelPart>();
        var far = new ShipModelKit { Far = true, TypeHull = hull };
        var wreckFar = new ShipModelKit { Wreck = true, Far = true, TypeHull = hull };
        // Only this run gets the parts list; passing it to the others would add the radar again.
        // Its anchors serve all variants, since they depend on the sizes alone and not on the
        // kit's flags.
        var anchors = paint(intact, L, B, H, hull, parts);
        paint(wreck, L, B, H, hull, null);
        paint(far, L, B, H, hull, null);
        // Embers are chosen by counting painted shapes, so this run must use up as many colours as
        // the near wreck, or glowing spots would jump when the far mesh takes over. A paint
        // function that leaves shapes out when Far is set must call SkipPainted for them.
        paint(wreckFar, L, B, H, hull, null);
        // A null id joins as empty text, so the name is then just " intact".
        var mesh = intact.ToMesh(id + " intact");
        // The hull body comes from the intact near kit alone. The wreck kits put their hull into
        // the main builder, charred, so a wreck is a single mesh.
        var model = new ShipModel
        {
            Intact = mesh, IntactFar = far.ToMesh(id + " intact far"),
            HullBody = intact.HullBuilder.ToMesh(id + " hull"), Wreck = wreck.ToMesh(id + " wreck"),
            WreckFar = wreckFar.ToMesh(id + " wreck far"),
        };
        model.Parts.AddRange(parts);
        model.SmokePoint = anchors.Smoke;
        model.FirePoint = anchors.Fire;
        model.InterceptPoint = anchors.Intercept;
        // Superstructure is measured up from the freeboard, so the sum is the height of the top
        // above the waterline.
        float top = anchors.Freeboard + anchors.Superstructure;
        // The box spans from the keel to that top. A patrol boat with H = 2 has draft 0.7,
        // freeboard 1.1 and superstructure 1.8: top 2.9, half height 1.8, centre 1.1, so the box
        // runs from -0.7 to 2.9.
        model.HullHalfSize = new Vector3(B * 0.5f, (top + anchors.Draft) * 0.5f, L * 0.5f);
        model.HullCenterY = (top - anchors.Draft) * 0.5f;
        return model;
    }

    /// <summary>
    /// What a paint function reports back: three points in model space, then three heights as
    /// positive numbers. Draft counts down from the waterline, Freeboard up from it, and
    /// Superstructure up from Freeboard.
    /// </summary>
    private readonly record struct Anchors(Vector3 Smoke, Vector3 Fire, Vector3 Intercept, float Draft, float Freeboard, float Superstructure);

    /// <summary>
    /// Darkens the hull colour to three quarters, then goes halfway to deck grey, so decks keep a
    /// hint of the type's colour. A red of 0.8 becomes 0.6, then 0.45 against the grey's 0.3.
    /// </summary>
    private static Color Deck(Color hull) => ShipModelKit.Mix(ShipModelKit.Shade(hull, 0.75f), ShipModelKit.DeckGrey, 0.5f);

    /// <summary>
    /// Heights are fractions of H and plan sizes fractions of L and B, so the boat keeps its
    /// proportions at any scale. The few absolute numbers, such as the mast radius, stay the same
    /// at every size.
    /// </summary>
    private static Anchors PatrolBoat(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.35f * H, fb = 0.55f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.36f, 0.85f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        // The outline's tip lies at L * 0.5, so this range reaches the stem. The gun below stands
        // at fb + 0.18 * H to rest on this raised deck.
        k.RaisedDeck(o, L * 0.05f, L * 0.5f, fb, 0.18f * H, hull, Deck(hull));
        // On the wreck the hull, its deck, the forecastle and its deck take colours one to four,
        // so this block is the fifth shape painted and gets the ember glow. Adding or reordering
        // shapes before it moves the glow.
        k.Bridge(0f, fb, -L * 0.02f, B * 0.55f, 0.9f * H, L * 0.22f, ShipModelKit.NavyGrey);
        k.Box(0f, fb + 0.9f * H, -L * 0.04f, B * 0.4f, 0.12f, L * 0.12f, ShipModelKit.LightGrey);
        k.Mast(0f, fb + 0.9f * H, -L * 0.06f, 1.6f * H, 0.05f, ShipModelKit.Black, B * 0.35f);
        k.Turret(0f, fb + 0.18f * H, L * 0.28f, B * 0.13f, L * 0.12f, ShipModelKit.NavyGrey);
        k.Box(0f, fb, -L * 0.36f, B * 0.3f, 0.25f * H, L * 0.08f, ShipModelKit.DeckGrey);
        return new Anchors(new Vector3(0f, fb + 1.1f * H, -L * 0.05f), new Vector3(0f, fb + 0.2f, -L * 0.05f),
            new Vector3(0f, fb + 1.2f * H, 0f), draft, fb, 0.9f * H);
    }

    /// <summary>
    /// The pyramid mast isn't part of the reported superstructure: 1.3 * H is the two stacked
    /// blocks, 0.8 and 0.5.
    /// </summary>
    private static Anchors Corvette(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.35f * H, fb = 0.55f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.4f, 0.75f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        // Stealthy angular superstructure: a stepped block with a pyramid mast.
        k.Bridge(0f, fb, L * 0.05f, B * 0.62f, 0.8f * H, L * 0.24f, ShipModelKit.NavyGrey);
        k.Box(0f, fb + 0.8f * H, L * 0.02f, B * 0.45f, 0.5f * H, L * 0.14f, ShipModelKit.NavyGrey);
        // Four segments make a square pyramid, and the tiny top radius brings it nearly to a
        // point. The far model halves the count but keeps at least three sides.
        k.Frustum(0f, fb + 1.3f * H, L * 0.01f, B * 0.18f, 0.02f, 1.3f * H, ShipModelKit.NavyGrey, 4);
        k.Turret(0f, fb, L * 0.3f, B * 0.14f, L * 0.11f, ShipModelKit.LightGrey);
        // Canted missile canisters aft, the corvette's mark.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 2; i++)
                k.Builder.AddBox(new Vector3(side * B * 0.18f, fb + 0.22f * H + i * 0.28f * H, -L * 0.2f), new Vector3(B * 0.2f, 0.22f * H, L * 0.16f),
                    k.P(ShipModelKit.Mix(ShipModelKit.NavyGrey, hull, 0.3f)),
                    Matrix4x4.CreateTranslation(0f, 0f, 0f) * Matrix4x4.CreateRotationX(-0.15f, new Vector3(0f, fb, -L * 0.2f)));
        k.Box(0f, fb, -L * 0.38f, B * 0.5f, 0.1f, L * 0.1f, ShipModelKit.DeckGrey);
        return new Anchors(new Vector3(0f, fb + 1.4f * H, 0f), new Vector3(0f, fb + 0.25f, -L * 0.1f),
            new Vector3(0f, fb + 1.4f * H, L * 0.05f), draft, fb, 1.3f * H);
    }

    /// <summary>
    /// Also the fallback for unknown ids, so it must work for any size and colour. It reports 1.55
    /// * H of superstructure, the height of both the bridge stack (1.1 + 0.45) and the funnel top
    /// (0.8 + 0.75); the masts stand above the hull box.
    /// </summary>
    private static Anchors Frigate(ShipModelKit k, float L, float B, float H, Color hull, List<ShipModelPart>? parts)
    {
        float draft = 0.35f * H, fb = 0.6f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.34f, 0.8f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        k.RaisedDeck(o, L * 0.12f, L * 0.5f, fb, 0.15f * H, hull, Deck(hull));
        var sup = ShipModelKit.NavyGrey;
        k.Turret(0f, fb + 0.15f * H, L * 0.33f, B * 0.13f, L * 0.12f, ShipModelKit.LightGrey);
        k.Box(0f, fb + 0.15f * H, L * 0.22f, B * 0.34f, 0.3f * H, L * 0.06f, sup);
        k.Bridge(0f, fb, L * 0.1f, B * 0.62f, 1.1f * H, L * 0.16f, sup);
        k.Box(0f, fb + 1.1f * H, L * 0.11f, B * 0.5f, 0.45f * H, L * 0.1f, ShipModelKit.LightGrey);
        k.Box(0f, fb, -L * 0.08f, B * 0.55f, 0.8f * H, L * 0.22f, sup);
        k.Funnel(0f, fb + 0.8f * H, -L * 0.06f, B * 0.26f, L * 0.08f, 0.75f * H, sup);
        // Lattice mast in two stages with a platform for the turning radar.
        k.Frustum(0f, fb + 1.55f * H, L * 0.08f, B * 0.12f, B * 0.05f, 1.9f * H, ShipModelKit.LightGrey, 4);
        // Starts where the lattice stage ends, 1.55 + 1.9 = 3.45 * H above the deck. Mast draws
        // nothing on a wreck and takes no colour there, so near and far wrecks stay in step.
        k.Mast(0f, fb + 3.45f * H, L * 0.08f, 1.1f * H, 0.05f, ShipModelKit.Black, B * 0.5f);
        // Hangar and helicopter deck aft.
        k.Box(0f, fb, -L * 0.26f, B * 0.6f, 0.6f * H, L * 0.12f, sup);
        k.Box(0f, fb, -L * 0.4f, B * 0.8f, 0.03f, L * 0.14f, ShipModelKit.Mix(Deck(hull), ShipModelKit.White, 0.15f));
        // A moving part has to stay out of the ship's mesh, or a second, still copy would show. It
        // goes to the list instead, which only the intact near run supplies.
        if (parts is not null && !k.Wreck)
        {
            // Modelled around the origin, because the part turns about its pivot. The post reaches
            // 0.15 * H below that, into the top of the lattice mast: 3.55 - 0.15 = 3.4 against
            // 3.45. At 90 degrees a second a turn takes four seconds.
            var radar = new MeshBuilder();
            radar.AddBox(Vector3.Zero, new Vector3(B * 0.55f, 0.22f * H, 0.1f), ShipModelKit.LightGrey);
            radar.AddCylinder(new Vector3(0f, -0.15f * H, 0f), 0.06f, 0.15f * H, 6, ShipModelKit.Black);
            parts.Add(new ShipModelPart("Radar", radar.ToMesh("frigate radar"), new Vector3(0f, fb + 3.55f * H, L * 0.08f), Vector3.UnitY, 90f));
        }
        return new Anchors(new Vector3(0f, fb + 1.7f * H, -L * 0.07f), new Vector3(0f, fb + 0.3f, L * 0.02f),
            new Vector3(0f, fb + 1.7f * H, L * 0.1f), draft, fb, 1.55f * H);
    }

    private static Anchors Carrier(ShipModelKit k, float L, float B, float H, Color hull, List<ShipModelPart>? parts)
    {
        float draft = 0.3f * H, fb = 0.75f * H;
        // The hull is only 0.72 of the beam, so its side lies at 0.36 * B. The flight deck goes
        // out to 0.5 * B on the port side and 0.44 * B to starboard, which makes the overhang.
        var o = ShipModelKit.HullOutline(L, B * 0.72f, 0.25f, 0.85f, 0.35f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        // The overhanging flight deck: a wide slab with a slanted landing strip.
        var deckOutline = new Vector2[]
        {
            new(-B * 0.5f, -L * 0.5f), new(-B * 0.5f, L * 0.22f), new(-B * 0.28f, L * 0.5f),
            new(B * 0.28f, L * 0.5f), new(B * 0.44f, L * 0.3f), new(B * 0.44f, -L * 0.5f),
        };
        var deckColor = new Color(0.24f, 0.25f, 0.26f);
        k.Builder.AddExtrusion(deckOutline, 0.22f * H, k.P(deckColor), Matrix4x4.CreateTranslation(0f, fb, 0f));
        // Markings are centred 0.01 above the deck's top and are 0.01 thick, so they clear the
        // deck by 0.005 and don't flicker against it.
        float dy = fb + 0.22f * H + 0.01f;
        // The turn of about 8 degrees is around the ship's vertical axis, not the box's own
        // centre, so it also shifts the offset line a little. The strip below uses the same angle
        // and offset to stay aligned with it.
        k.Builder.AddBox(new Vector3(-B * 0.08f, dy, 0f), new Vector3(0.06f, 0.01f, L * 0.9f), k.P(ShipModelKit.White),
            Matrix4x4.CreateRotationY(0.14f));
        k.Builder.AddBox(new Vector3(-B * 0.08f, dy, L * 0.05f), new Vector3(B * 0.22f, 0.01f, L * 0.78f), k.P(ShipModelKit.Mix(deckColor, ShipModelKit.White, 0.12f)),
            Matrix4x4.CreateRotationY(0.14f));
        // Island on the starboard edge.
        float iy = fb + 0.22f * H;
        // The island covers 0.29 to 0.43 of the beam, inside the deck edge at 0.44. Its foot is
        // the true deck top, not the raised height the markings use.
        k.Bridge(B * 0.36f, iy, -L * 0.05f, B * 0.14f, 1.3f * H, L * 0.16f, ShipModelKit.NavyGrey);
        k.Box(B * 0.36f, iy + 1.3f * H, -L * 0.07f, B * 0.11f, 0.5f * H, L * 0.08f, ShipModelKit.NavyGrey);
        k.Mast(B * 0.36f, iy + 1.8f * H, -L * 0.06f, 1.4f * H, 0.06f, ShipModelKit.Black, B * 0.12f);
        // Parked aircraft: small dark crosses on the deck.
        for (int i = 0; i < 4; i++)
        {
            // Gives z = -0.38, -0.31, -0.24 and -0.17 of the length. With wings from 0.13 to 0.27
            // of the beam, the aircraft stay clear of the island.
            float z = -L * 0.38f + i * L * 0.07f;
            float x = B * 0.2f;
            k.Box(x, dy, z, B * 0.05f, 0.12f * H, L * 0.05f, ShipModelKit.NavyGrey);
            k.Box(x, dy + 0.05f, z + L * 0.005f, B * 0.14f, 0.04f, L * 0.012f, ShipModelKit.NavyGrey);
        }
        if (parts is not null && !k.Wreck)
        {
            var radar = new MeshBuilder();
            radar.AddBox(Vector3.Zero, new Vector3(B * 0.16f, 0.2f * H, 0.1f), ShipModelKit.LightGrey);
            parts.Add(new ShipModelPart("Radar", radar.ToMesh("carrier radar"), new Vector3(B * 0.36f, iy + 1.9f * H, -L * 0.07f), Vector3.UnitY, 70f));
        }
        // The flight deck's thickness is passed as part of the freeboard, since the island's 1.8 *
        // H (1.3 + 0.5) is counted from the flight deck and not from the hull's own deck.
        return new Anchors(new Vector3(B * 0.36f, iy + 1.8f * H, -L * 0.07f), new Vector3(0f, dy + 0.2f, L * 0.05f),
            new Vector3(B * 0.36f, iy + 2f * H, 0f), draft, fb + 0.22f * H, 1.8f * H);
    }

    private static Anchors Speedboat(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.2f * H, fb = 0.45f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.45f, 0.95f);
        // A racing stripe down the side; the boat is low, the windscreen and the gunner are the only things standing up.
        k.Hull(o, draft, fb, hull, ShipModelKit.Mix(hull, ShipModelKit.White, 0.35f), bootTop: false);
        // Scaled slightly beyond the hull so the stripe isn't buried in its side. It needs no
        // caps, as only its outer face shows.
        k.Builder.AddExtrusion(ShipModelKit.Scale(o, 1.01f, 1.005f), 0.08f * H, k.P(new Color(0.85f, 0.78f, 0.2f)),
            Matrix4x4.CreateTranslation(0f, fb * 0.55f, 0f), caps: false);
        // The tilt turns about the foot of the glass at deck level, so the pane leans aft without
        // lifting off the deck.
        k.Builder.AddBox(new Vector3(0f, fb + 0.22f * H, L * 0.02f), new Vector3(B * 0.7f, 0.4f * H, 0.06f), k.P(ShipModelKit.Glass),
            Matrix4x4.CreateRotationX(-0.6f, new Vector3(0f, fb, L * 0.02f)));
        k.Box(0f, fb, -L * 0.1f, B * 0.5f, 0.3f * H, L * 0.16f, ShipModelKit.Black);
        // Reaches from about 0.485 to 0.555 of the length aft, past the transom at 0.5, and starts
        // below deck level so it hangs on the stern.
        k.Box(0f, fb - 0.1f * H, -L * 0.52f, B * 0.22f, 0.7f * H, L * 0.07f, ShipModelKit.Black);
        k.Rod(new Vector3(0f, fb + 0.3f * H, L * 0.15f), new Vector3(0f, fb + 0.34f * H, L * 0.34f), 0.05f, ShipModelKit.Black);
        // Both plan sizes come from the beam, which keeps the figure square however long the boat
        // is.
        k.Box(0f, fb, L * 0.14f, B * 0.16f, 0.45f * H, B * 0.16f, ShipModelKit.Mix(hull, ShipModelKit.Black, 0.4f));
        return new Anchors(new Vector3(0f, fb + 0.5f, -L * 0.3f), new Vector3(0f, fb + 0.1f, -L * 0.1f),
            new Vector3(0f, fb + 0.6f * H, L * 0.15f), draft, fb, 0.5f * H);
    }

    private static Anchors Gunboat(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.3f * H, fb = 0.5f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.38f, 0.85f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        k.Bridge(0f, fb, -L * 0.02f, B * 0.58f, 0.8f * H, L * 0.24f, ShipModelKit.Mix(hull, ShipModelKit.LightGrey, 0.5f));
        k.Mast(0f, fb + 0.8f * H, -L * 0.05f, 1.2f * H, 0.05f, ShipModelKit.Black, B * 0.3f);
        // Two barrels sit at plus and minus 0.225 of the turret radius. The after mount only flips
        // the direction along z.
        k.Turret(0f, fb, L * 0.27f, B * 0.16f, L * 0.14f, ShipModelKit.NavyGrey, barrels: 2);
        k.Turret(0f, fb, -L * 0.3f, B * 0.15f, L * 0.12f, ShipModelKit.NavyGrey, aft: true, barrels: 2);
        return new Anchors(new Vector3(0f, fb + 1f * H, -L * 0.05f), new Vector3(0f, fb + 0.2f, 0f),
            new Vector3(0f, fb + 1.1f * H, L * 0.1f), draft, fb, 0.8f * H);
    }

    /// <summary>
    /// Passes its own deck colour instead of deriving one from the hull. The reported 1.65 * H is
    /// the bridge block plus its wings (1.4 + 0.25); the funnel rises above that, and the smoke
    /// point sits just over its top at 2.1 * H.
    /// </summary>
    private static Anchors Tanker(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.35f * H, fb = 0.55f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.2f, 0.92f, 0.45f);
        var deck = new Color(0.42f, 0.2f, 0.14f);
        k.Hull(o, draft, fb, hull, deck);
        // Pipe runs, manifold and the repair crane: the tanker's long low deck.
        for (int i = -1; i <= 1; i++)
            k.Rod(new Vector3(i * B * 0.12f, fb + 0.12f, -L * 0.28f), new Vector3(i * B * 0.12f, fb + 0.12f, L * 0.4f), 0.06f, new Color(0.75f, 0.7f, 0.3f));
        for (int i = 0; i < 4; i++) k.Cylinder(0f, fb, -L * 0.15f + i * L * 0.14f, B * 0.14f, 0.25f * H, new Color(0.7f, 0.68f, 0.6f), 8);
        k.Box(0f, fb, L * 0.06f, B * 0.7f, 0.12f, L * 0.04f, ShipModelKit.LightGrey);
        k.Cylinder(B * 0.25f, fb, L * 0.18f, 0.12f, 1.6f * H, new Color(0.9f, 0.75f, 0.15f), 6);
        // The jib starts 0.1 * H below the top of its post, so the two overlap, and rises across
        // the ship to the port side.
        k.Rod(new Vector3(B * 0.25f, fb + 1.5f * H, L * 0.18f), new Vector3(-B * 0.2f, fb + 1.9f * H, L * 0.3f), 0.07f, new Color(0.9f, 0.75f, 0.15f));
        // White accommodation block and funnel at the stern.
        k.Bridge(0f, fb, -L * 0.38f, B * 0.8f, 1.4f * H, L * 0.14f, ShipModelKit.White);
        k.Box(0f, fb + 1.4f * H, -L * 0.37f, B * 0.95f, 0.25f * H, L * 0.07f, ShipModelKit.White);
        k.Funnel(0f, fb + 1.4f * H, -L * 0.44f, B * 0.3f, L * 0.06f, 0.7f * H, new Color(0.2f, 0.45f, 0.3f));
        k.Mast(0f, fb + 1.65f * H, -L * 0.36f, 1f * H, 0.04f, ShipModelKit.Black, B * 0.4f);
        return new Anchors(new Vector3(0f, fb + 2.2f * H, -L * 0.44f), new Vector3(0f, fb + 0.3f, L * 0.05f),
            new Vector3(0f, fb + 1.8f * H, -L * 0.36f), draft, fb, 1.65f * H);
    }

    private static Anchors CommandShip(ShipModelKit k, float L, float B, float H, Color hull, List<ShipModelPart>? parts)
    {
        float draft = 0.35f * H, fb = 0.7f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.3f, 0.8f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        k.RaisedDeck(o, L * 0.1f, L * 0.5f, fb, 0.15f * H, hull, Deck(hull));
        var sup = new Color(0.55f, 0.58f, 0.62f);
        // A stepped pyramid of command decks, two radomes and a forest of antennas.
        k.Turret(0f, fb + 0.15f * H, L * 0.34f, B * 0.12f, L * 0.1f, ShipModelKit.LightGrey, barrels: 2);
        k.Bridge(0f, fb, L * 0.08f, B * 0.7f, 0.9f * H, L * 0.3f, sup);
        // Each command deck stands on the one below: 0.9, then 0.9 + 0.8 = 1.7, then 1.7 + 0.7 =
        // 2.4. Changing one height means moving what stands on it, as well as the masts and the
        // superstructure value returned at the end.
        k.Bridge(0f, fb + 0.9f * H, L * 0.06f, B * 0.56f, 0.8f * H, L * 0.22f, sup);
        k.Bridge(0f, fb + 1.7f * H, L * 0.05f, B * 0.4f, 0.7f * H, L * 0.13f, ShipModelKit.LightGrey);
        // The radome's centre is at 1.9 * H with radius 0.35 * H, so its bottom at 1.55 sinks into
        // the deck block whose top is at 1.7 and leaves no gap.
        k.Sphere(-B * 0.22f, fb + 1.9f * H, -L * 0.05f, 0.35f * H, ShipModelKit.White);
        k.Sphere(B * 0.22f, fb + 1.9f * H, -L * 0.05f, 0.35f * H, ShipModelKit.White);
        k.Box(0f, fb, -L * 0.2f, B * 0.6f, 1.1f * H, L * 0.16f, sup);
        k.Funnel(0f, fb + 1.1f * H, -L * 0.2f, B * 0.28f, L * 0.07f, 0.7f * H, sup);
        k.Mast(0f, fb + 2.4f * H, L * 0.05f, 2.4f * H, 0.07f, ShipModelKit.Black, B * 0.6f);
        k.Mast(0f, fb + 1.8f * H, -L * 0.3f, 1.8f * H, 0.06f, ShipModelKit.Black, B * 0.4f);
        // Five antennas, tallest at the outside: 1.2, 1, 0.8, 1 and 1.2 times H. They have no yard
        // and, like other masts, are absent from the wreck.
        for (int i = -2; i <= 2; i++)
            k.Mast(i * B * 0.08f, fb + 2.4f * H, L * 0.12f, 0.8f * H + MathF.Abs(i) * 0.2f * H, 0.025f, ShipModelKit.Black);
        k.Box(0f, fb, -L * 0.42f, B * 0.7f, 0.03f, L * 0.1f, ShipModelKit.Mix(Deck(hull), ShipModelKit.White, 0.2f));
        // Red command band round the hull so the hunted ship stands out of its escort.
        k.Builder.AddExtrusion(ShipModelKit.Scale(o, 1.008f, 1.003f), 0.12f * H, k.P(new Color(0.75f, 0.12f, 0.1f)),
            Matrix4x4.CreateTranslation(0f, fb * 0.7f, 0f), caps: false);
        if (parts is not null && !k.Wreck)
        {
            var radar = new MeshBuilder();
            radar.AddBox(Vector3.Zero, new Vector3(B * 0.45f, 0.25f * H, 0.12f), ShipModelKit.LightGrey);
            // The pivot lies partway up the main mast, which runs from 2.4 to 4.8 * H above the
            // deck.
            parts.Add(new ShipModelPart("Radar", radar.ToMesh("command radar"), new Vector3(0f, fb + 4.1f * H, L * 0.05f), Vector3.UnitY, 60f));
        }
        return new Anchors(new Vector3(0f, fb + 2f * H, -L * 0.21f), new Vector3(0f, fb + 0.3f, L * 0.05f),
            new Vector3(0f, fb + 2.5f * H, L * 0.05f), draft, fb, 2.4f * H);
    }

    private static Anchors Transport(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.35f * H, fb = 0.6f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.26f, 0.95f, 0.3f);
        k.Hull(o, draft, fb, hull, Deck(hull));
        // A roll-on transport: a tall slab-sided box hull with the bridge forward and a stern ramp.
        var body = ShipModelKit.Clip(ShipModelKit.Scale(o, 0.96f, 0.98f), -L * 0.48f, L * 0.3f);
        var bodyColor = ShipModelKit.Mix(hull, new Color(0.4f, 0.38f, 0.3f), 0.4f);
        // The cargo house goes into the main builder, not the hull body, so it doesn't take the
        // hit flash or freeze tint. Its top at 1.3 * H is the floor for the bridge, funnel and
        // vehicles below.
        k.Builder.AddExtrusion(body, 1.3f * H, k.P(bodyColor), Matrix4x4.CreateTranslation(0f, fb, 0f));
        k.Builder.AddBox(new Vector3(0f, fb + 1.3f * H + 0.02f, -L * 0.08f), new Vector3(B * 0.9f, 0.04f, L * 0.7f), k.P(ShipModelKit.Shade(bodyColor, 0.8f)));
        k.Bridge(0f, fb + 1.3f * H, L * 0.2f, B * 0.85f, 0.7f * H, L * 0.1f, ShipModelKit.White);
        k.Mast(0f, fb + 2f * H, L * 0.2f, 1f * H, 0.04f, ShipModelKit.Black, B * 0.4f);
        k.Funnel(0f, fb + 1.3f * H, -L * 0.3f, B * 0.25f, L * 0.06f, 0.6f * H, ShipModelKit.Black);
        // Canvas-covered vehicles on the upper deck.
        var tarp = new Color(0.35f, 0.4f, 0.25f);
        for (int i = 0; i < 3; i++) k.Box(0f, fb + 1.3f * H, -L * 0.05f - i * L * 0.11f, B * 0.6f, 0.35f * H, L * 0.08f, tarp);
        // The slope turns about the stern edge at deck level and leans the ramp's top forward,
        // toward the cargo house.
        k.Builder.AddBox(new Vector3(0f, fb + 0.6f * H, -L * 0.5f), new Vector3(B * 0.5f, 1.1f * H, 0.06f), k.P(ShipModelKit.Shade(bodyColor, 0.7f)),
            Matrix4x4.CreateRotationX(0.25f, new Vector3(0f, fb, -L * 0.5f)));
        return new Anchors(new Vector3(0f, fb + 2f * H, -L * 0.3f), new Vector3(0f, fb + 1.4f * H, 0f),
            new Vector3(0f, fb + 2.1f * H, L * 0.2f), draft, fb, 2f * H);
    }

    private static Anchors ContainerShip(ShipModelKit k, float L, float B, float H, Color hull)
    {
        float draft = 0.35f * H, fb = 0.5f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.22f, 0.9f, 0.25f);
        k.Hull(o, draft, fb, hull, new Color(0.4f, 0.12f, 0.1f));
        k.RaisedDeck(o, L * 0.38f, L * 0.5f, fb, 0.2f * H, hull, new Color(0.4f, 0.12f, 0.1f));
        // Rows of containers in a few colours, the bridge and funnel at the stern.
        Color[] boxes = [new(0.75f, 0.22f, 0.15f), new(0.2f, 0.45f, 0.7f), new(0.85f, 0.6f, 0.15f), new(0.3f, 0.55f, 0.3f), new(0.8f, 0.8f, 0.78f)];
        int rows = 6;
        for (int r = 0; r < rows; r++)
        {
            // Rows are 0.095 of the length apart and boxes 0.085 long, leaving a gap of 0.01. The
            // last row is at -0.175, well ahead of the bridge.
            float z = L * 0.3f - r * L * 0.095f;
            // Gives 2, 3, 2, 2, 3, 2 tiers from bow to stern, an uneven skyline.
            int tiers = 2 + (r % 3 == 1 ? 1 : 0);
            for (int c = -1; c <= 1; c++)
            {
                // Far off, a stack is one block in the colour of its top container.
                if (k.Far)
                {
                    // The one block takes a single colour, so the other tiers are counted here,
                    // and before the block is painted. In the first stack of the wreck the near
                    // model paints shapes 5 (an ember) and 6 (charred); the far one skips 5 and
                    // paints 6, matching the top container.
                    k.SkipPainted(tiers - 1);
                    // The height equals the near stack's top: three tiers give 2 * 0.42 + 0.4 =
                    // 1.24 * H. The colour index uses the top tier, so row 1, middle column gives
                    // (3 + 4 + 0 + 5) % 5 = 2.
                    k.Box(c * B * 0.28f, fb, z, B * 0.26f, ((tiers - 1) * 0.42f + 0.4f) * H, L * 0.085f, boxes[(r * 3 + (tiers - 1) * 2 + c + 5) % boxes.Length]);
                    continue;
                }
                // One tier up moves the colour index by 2, one column by 1 and one row by 3. None
                // is a multiple of 5, so direct neighbours differ in colour; the + 5 keeps the
                // index from going negative at column -1.
                for (int t = 0; t < tiers; t++)
                    k.Box(c * B * 0.28f, fb + t * 0.42f * H, z, B * 0.26f, 0.4f * H, L * 0.085f, boxes[(r * 3 + t * 2 + c + 5) % boxes.Length]);
            }
        }
        k.Bridge(0f, fb, -L * 0.39f, B * 0.9f, 1.6f * H, L * 0.1f, ShipModelKit.White);
        k.Box(0f, fb + 1.6f * H, -L * 0.39f, B * 1.02f, 0.15f * H, L * 0.05f, ShipModelKit.White);
        k.Funnel(0f, fb + 1f * H, -L * 0.46f, B * 0.3f, L * 0.05f, 1.1f * H, new Color(0.75f, 0.25f, 0.1f));
        k.Mast(0f, fb + 1.75f * H, -L * 0.39f, 0.8f * H, 0.04f, ShipModelKit.Black, B * 0.3f);
        // The fire point at 1.3 * H is above the tallest stack (1.24), so the flames aren't hidden
        // among the containers.
        return new Anchors(new Vector3(0f, fb + 2.2f * H, -L * 0.46f), new Vector3(0f, fb + 1.3f * H, L * 0.05f),
            new Vector3(0f, fb + 2f * H, -L * 0.39f), draft, fb, 1.75f * H);
    }

    /// <summary>
    /// Both trawler types share this function, so a change to the boat reaches the raider too and
    /// the disguise holds. The armed extras are painted last, which leaves the embers on the rest
    /// of the wreck the same for both.
    /// </summary>
    private static Anchors Trawler(ShipModelKit k, float L, float B, float H, Color hull, bool armed)
    {
        float draft = 0.35f * H, fb = 0.55f * H;
        var o = ShipModelKit.HullOutline(L, B, 0.3f, 0.85f, 0.15f);
        k.Hull(o, draft, fb, hull, new Color(0.45f, 0.38f, 0.3f));
        k.RaisedDeck(o, L * 0.2f, L * 0.5f, fb, 0.3f * H, hull, new Color(0.45f, 0.38f, 0.3f));
        // Wheelhouse forward, an A-frame gantry and outrigger booms aft: a working fishing boat.
        k.Bridge(0f, fb + 0.3f * H, L * 0.18f, B * 0.6f, 0.85f * H, L * 0.18f, ShipModelKit.White);
        k.Box(0f, fb + 1.15f * H, L * 0.18f, B * 0.66f, 0.08f, L * 0.2f, new Color(0.7f, 0.2f, 0.15f));
        k.Mast(0f, fb + 1.2f * H, L * 0.16f, 1.2f * H, 0.04f, ShipModelKit.Black);
        var gantry = new Color(0.85f, 0.5f, 0.12f);
        // The two legs start at the deck sides and share one end point on the centre line, forming
        // the A.
        k.Rod(new Vector3(-B * 0.4f, fb, -L * 0.42f), new Vector3(0f, fb + 1.5f * H, -L * 0.45f), 0.06f, gantry);
        k.Rod(new Vector3(B * 0.4f, fb, -L * 0.42f), new Vector3(0f, fb + 1.5f * H, -L * 0.45f), 0.06f, gantry);
        // Rod, unlike Mast, does draw on a wreck, so the booms need their own test. They reach 1.1
        // * B to each side, far outside the hull.
        if (!k.Wreck)
        {
            k.Rod(new Vector3(0f, fb + 0.3f, -L * 0.05f), new Vector3(-B * 1.1f, fb + 1.6f * H, -L * 0.08f), 0.035f, ShipModelKit.Black);
            k.Rod(new Vector3(0f, fb + 0.3f, -L * 0.05f), new Vector3(B * 1.1f, fb + 1.6f * H, -L * 0.08f), 0.035f, ShipModelKit.Black);
        }
        k.Box(0f, fb, -L * 0.25f, B * 0.5f, 0.25f * H, L * 0.15f, new Color(0.25f, 0.45f, 0.35f));
        if (armed)
        {
            // The raider's tell: a tarpaulin-shrouded gun on the foredeck and a dark band at the waterline.
            k.Frustum(0f, fb + 0.3f * H, L * 0.36f, B * 0.18f, B * 0.1f, 0.35f * H, new Color(0.3f, 0.32f, 0.26f), 8);
            k.Rod(new Vector3(0f, fb + 0.5f * H, L * 0.38f), new Vector3(0f, fb + 0.55f * H, L * 0.5f), 0.05f, ShipModelKit.Black);
            // The band lies from 0.44 to 0.54 * H above the water, just under the deck edge at
            // 0.55.
            k.Builder.AddExtrusion(ShipModelKit.Scale(o, 1.01f, 1.004f), 0.1f * H, k.P(ShipModelKit.Black),
                Matrix4x4.CreateTranslation(0f, fb * 0.8f, 0f), caps: false);
        }
        return new Anchors(new Vector3(0f, fb + 1.3f * H, L * 0.15f), new Vector3(0f, fb + 0.2f, -L * 0.1f),
            new Vector3(0f, fb + 1.3f * H, L * 0.2f), draft, fb, 1.15f * H);
    }

    /// <summary>
    /// Here y = 0 is the middle of the body rather than a waterline. The far meshes stay null, and
    /// the mesh names are fixed instead of taken from the id.
    /// </summary>
    private static ShipModel BuildHelicopter(float L, float B, float H, Color hull)
    {
        // Draws the airframe for either state. On the intact one the fuselage goes to the hull
        // builder; on the wreck all shapes share the main builder.
        ShipModelKit Make(bool wreck)
        {
            var k = new ShipModelKit { Wreck = wreck, TypeHull = hull };
            var body = hull;
            // Fuselage (the tinted hull body), canopy, tail boom and fin, stub wings with rocket pods, skids.
            var fuselage = wreck ? k.Builder : k.HullBuilder;
            // A unit sphere is stretched to the body's shape and then moved forward; scaling must
            // come first or the offset would be scaled too. White leaves the hull material's
            // colour unchanged, while the wreck has no such material and needs the charred colour
            // itself.
            fuselage.AddSphere(Vector3.Zero, 1f, 12, 8, wreck ? k.P(body) : Color.White,
                Matrix4x4.CreateScale(B * 0.32f, H * 0.42f, L * 0.28f) * Matrix4x4.CreateTranslation(0f, 0f, L * 0.1f));
            k.Builder.AddSphere(Vector3.Zero, 1f, 10, 6, k.P(ShipModelKit.Glass),
                Matrix4x4.CreateScale(B * 0.2f, H * 0.26f, L * 0.14f) * Matrix4x4.CreateTranslation(0f, H * 0.12f, L * 0.3f));
            // The boom starts inside the fuselage, whose after end is at -0.18 * L, so there's no
            // visible seam.
            k.Rod(new Vector3(0f, H * 0.05f, -L * 0.1f), new Vector3(0f, H * 0.18f, -L * 0.5f), H * 0.1f, body, 8);
            k.Box(0f, H * 0.1f, -L * 0.48f, 0.05f, H * 0.5f, L * 0.08f, ShipModelKit.Shade(body, 0.8f));
            k.Box(0f, -H * 0.05f, L * 0.05f, B * 0.9f, 0.05f, L * 0.08f, ShipModelKit.Shade(body, 0.8f));
            for (int s = -1; s <= 1; s += 2)
            {
                k.Rod(new Vector3(s * B * 0.42f, -H * 0.12f, L * -0.02f), new Vector3(s * B * 0.42f, -H * 0.12f, L * 0.14f), H * 0.06f, ShipModelKit.Black);
                k.Rod(new Vector3(s * B * 0.2f, -H * 0.45f, -L * 0.12f), new Vector3(s * B * 0.2f, -H * 0.45f, L * 0.25f), 0.04f, ShipModelKit.Black);
                k.Rod(new Vector3(s * B * 0.2f, -H * 0.45f, L * 0.15f), new Vector3(s * B * 0.15f, -H * 0.2f, L * 0.15f), 0.03f, ShipModelKit.Black);
            }
            // Starts inside the fuselage, whose top is at 0.42 * H, and ends at 0.6 * H, just
            // under the rotor at 0.62.
            k.Cylinder(0f, H * 0.38f, L * 0.1f, 0.08f, H * 0.22f, ShipModelKit.Black, 6);
            return k;
        }
        var rotor = new MeshBuilder();
        float r = L * 0.55f;
        // Two crossed bars through the origin make four blades, each 0.55 * L long, that spin
        // about their crossing point.
        rotor.AddBox(Vector3.Zero, new Vector3(r * 2f, 0.05f, 0.16f), new Color(0.12f, 0.12f, 0.13f));
        rotor.AddBox(Vector3.Zero, new Vector3(0.16f, 0.05f, r * 2f), new Color(0.12f, 0.12f, 0.13f));
        var tail = new MeshBuilder();
        // Thin along x and long along y and z, because this rotor turns about the x axis.
        tail.AddBox(Vector3.Zero, new Vector3(0.04f, L * 0.2f, 0.12f), new Color(0.12f, 0.12f, 0.13f));
        tail.AddBox(Vector3.Zero, new Vector3(0.04f, 0.12f, L * 0.2f), new Color(0.12f, 0.12f, 0.13f));
        // Kept in a variable because two meshes, the main one and the hull body, come out of the
        // same kit.
        var intactKit = Make(false);
        var model = new ShipModel
        {
            Intact = intactKit.ToMesh("attack-helicopter intact"),
            HullBody = intactKit.HullBuilder.ToMesh("attack-helicopter hull"),
            Wreck = Make(true).ToMesh("attack-helicopter wreck"),
            Flying = true,
        };
        // 1080 degrees a second is three turns a second. The pivot shares the rotor mast's z, so
        // the blades turn centred on it.
        model.Parts.Add(new ShipModelPart("Rotor", rotor.ToMesh("main rotor"), new Vector3(0f, H * 0.62f, L * 0.1f), Vector3.UnitY, 1080f));
        model.Parts.Add(new ShipModelPart("Tail Rotor", tail.ToMesh("tail rotor"), new Vector3(0.08f, H * 0.25f, -L * 0.5f), Vector3.UnitX, 1500f));
        model.SmokePoint = new Vector3(0f, H * 0.5f, -L * 0.05f);
        model.FirePoint = new Vector3(0f, H * 0.2f, 0f);
        model.InterceptPoint = new Vector3(0f, -H * 0.2f, L * 0.3f);
        // The box is centred on the body's own origin, with no draft or freeboard to add up, hence
        // the centre height of 0.
        model.HullHalfSize = new Vector3(B * 0.5f, H * 0.5f, L * 0.5f);
        model.HullCenterY = 0f;
        return model;
    }
}
