/*
 * Models the AR pieces from simple solids, one MeshBuilder and one OBJ per piece, then writes
 * meshes.json, which says how they fit together. Body and jaw are both shaped from JawHinge and
 * WhaleLength, and barrel and knife slots from BarrelHeight and BarrelRadius, so changing a
 * constant moves both sides. Each piece has the origin it is handled by: the jaw its hinge, a
 * knife its guard, the barrel and the people their base. The file names in meshes.json are typed
 * separately from those passed to Write, so the two must be changed together.
 */
using System.Numerics;
using System.Text.Json;
using ContentBuilder.Art;

namespace ContentBuilder.Meshes;

/// <summary>The 3D pieces of the AR scenes: the whale and its opening jaw, the ship, the barrel with eight knives, and
/// the four people of the knife game (Pelko the fourth). Sizes are in metres at the scale they stand on the page.</summary>
internal sealed class MeshSetBuilder(BuildContext context)
{
    /// <summary>Where the jaw's origin sits in the whale body's space; the jaw opens by turning about its local z axis.</summary>
    public static readonly Vector3 JawHinge = new(0.02f, -0.015f, 0);
    /// <summary>
    /// The body ellipsoid alone, from x = −0.12 to 0.12. The flukes reach back to −0.17, so the
    /// whole mesh is longer than the length given in meshes.json.
    /// </summary>
    private const float WhaleLength = 0.24f;
    private const float BarrelHeight = 0.06f;
    private const float BarrelRadius = 0.026f;

    public void Run()
    {
        Whale();
        Jaw();
        Ship();
        Barrel();
        var knives = new List<object>();
        for (int k = 1; k <= 8; k++)
        {
            Knife(k);
            // Knives stand 45° apart: knife 1 on +x, knife 3 on +z.
            float a = (k - 1) * MathF.Tau / 8;
            // The guard sits at 55 % of the radius, 4 mm below the rim. The tilt leans each handle
            // outward by 8°: knife 1 gets (0, 0, −8) and knife 3 gets (8, 0, 0).
            knives.Add(new
            {
                name = $"knife_{k}",
                mesh = $"knife_{k}.obj",
                position = Arr(new Vector3(MathF.Cos(a) * BarrelRadius * 0.55f, BarrelHeight - 0.004f, MathF.Sin(a) * BarrelRadius * 0.55f)),
                tiltDegrees = Arr(new Vector3(MathF.Sin(a) * 8, 0, -MathF.Cos(a) * 8)),
            });
        }
        // The people list below is fixed at four files with Pelko as person_4, so this array must
        // keep four looks with Pelko last.
        var looks = PersonLook.KnifeGame;
        for (int i = 0; i < looks.Length; i++) Person(i + 1, looks[i]);
        var doc = new
        {
            units = "metres, y up, faces toward +x (whale, ship) or +z (people)",
            whale = new { body = "whale_body.obj", jaw = "whale_jaw.obj", jawHinge = Arr(JawHinge), jawOpenAxis = "z", jawOpenDegrees = -25, length = WhaleLength },
            ship = "ship.obj",
            barrel = new { mesh = "barrel.obj", height = BarrelHeight, knives },
            people = new[] { "person_1.obj", "person_2.obj", "person_3.obj", "person_4.obj" },
            pelko = "person_4.obj",
        };
        File.WriteAllText(context.OutPath("art", "meshes", "meshes.json"), JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        context.Log("meshes");
    }

    /// <summary>
    /// An array is needed because the JSON serializer skips fields by default, and a Vector3 keeps
    /// X, Y and Z in fields. Rounding trims the tiny remainders that sine and cosine leave.
    /// </summary>
    private static float[] Arr(Vector3 v) => [MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5)];

    private string Out(string file) => context.OutPath("art", "meshes", file);

    /// <summary>
    /// Body and jaw take their colours from here so that they match where they meet; the names are
    /// the ones their material rules return.
    /// </summary>
    private static void WhaleMaterials(MeshBuilder m)
    {
        m.Material("whale_back", 0x4C, 0x84, 0xD4);
        m.Material("whale_belly", 0xD6, 0xEA, 0xFA);
        m.Material("whale_bump", 0x3A, 0x6C, 0xB8);
        m.Material("whale_mouth", 0xC8, 0x4A, 0x62);
        m.Material("whale_eye", 0x2B, 0x1B, 0x15);
        m.Material("whale_eye_white", 0xFF, 0xFF, 0xFF);
    }

    /// <summary>The tapered body; under the head it is cut flat at the mouth line, where the jaw closes.</summary>
    private void Whale()
    {
        var m = new MeshBuilder();
        WhaleMaterials(m);
        float half = WhaleLength / 2;
        Vector3 Shape(Vector3 v)
        {
            float t = (v.X + half) / WhaleLength;                 // 0 at the tail, 1 at the nose
            // The girth grows from 25 % at the tail to about 72 % at t = 0.25, and is full from t
            // = 0.625 to the nose.
            float taper = 0.25f + 0.75f * MathF.Sqrt(MathF.Min(1, t * 1.6f));
            // The tail is raised by 1 cm, fading to nothing at the nose.
            var p = new Vector3(v.X, v.Y * taper + 0.01f * (1 - t), v.Z * taper);
            // In front of the hinge, points below the mouth line are lifted onto it, which leaves
            // a flat roof for the jaw to close against.
            if (p.X > JawHinge.X && p.Y < JawHinge.Y) p.Y = JawHinge.Y;
            return p;
        }
        // The mouth test must come first: its faces lie at −0.015, which is also below the belly's
        // limit of −0.012.
        m.Ellipsoid(new Vector3(half, 0.045f, 0.05f), 14, 10, Shape,
            c => c.X > JawHinge.X && MathF.Abs(c.Y - JawHinge.Y) < 0.002f ? "whale_mouth" : c.Y < -0.012f ? "whale_belly" : "whale_back");
        // flukes and flippers
        m.Extrude([new(-half + 0.01f, 0.002f), new(-half - 0.05f, 0.02f), new(-half - 0.035f, 0.002f), new(-half - 0.05f, -0.016f)], 0.006f, "whale_back");
        // The outline is drawn in xy and turned a quarter about x, so these flukes lie flat. Their
        // average point is at x = −0.02125, just ahead of the notch at −0.025; a deeper notch
        // would spoil the fan that Extrude draws from it.
        m.With(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-half - 0.01f, 0.004f, 0), () =>
            m.Extrude([new(0.02f, 0), new(-0.04f, 0.045f), new(-0.025f, 0), new(-0.04f, -0.045f)], 0.005f, "whale_back"));
        // Side flips both the angles and the z offsets, so one description gives a mirrored pair.
        foreach (float side in new[] { -1f, 1f })
        {
            // The shape function slides the flipper back 2 cm first, so it turns about a point
            // near its front end and not about its middle. Then come the turns, in radians, and
            // last the move to the flank.
            m.With(Matrix4x4.CreateRotationY(side * 0.5f) * Matrix4x4.CreateRotationX(side * 0.6f) * Matrix4x4.CreateTranslation(0, -0.025f, side * 0.04f), () =>
                m.Ellipsoid(new Vector3(0.035f, 0.004f, 0.012f), 4, 6, v => v - new Vector3(0.02f, 0, 0), _ => "whale_back"));
            // the humpback's knobs along the top of the head
            for (int k = 0; k < 3; k++)
                m.With(Matrix4x4.CreateTranslation(half * (0.7f + 0.1f * k), 0.026f - 0.006f * k, side * (0.012f - 0.002f * k)), () => m.Sphere(0.0035f, 3, 5, "whale_bump"));
            m.With(Matrix4x4.CreateTranslation(half * 0.62f, 0.006f, side * 0.036f), () => m.Sphere(0.006f, 4, 6, "whale_eye_white"));
            // The pupil's centre is 5 mm further out than the white's, so it stands about 2 mm
            // proud instead of being buried in it.
            m.With(Matrix4x4.CreateTranslation(half * 0.63f, 0.007f, side * 0.041f), () => m.Sphere(0.0032f, 3, 6, "whale_eye"));
        }
        m.Write(Out("whale_body.obj"));
    }

    /// <summary>The lower jaw, with its origin at the hinge so that turning it opens the mouth.</summary>
    private void Jaw()
    {
        var m = new MeshBuilder();
        WhaleMaterials(m);
        // The distance from hinge to nose, 0.10 m, so that a jaw placed at JawHinge ends level
        // with the nose at 0.12.
        float len = WhaleLength / 2 - JawHinge.X;
        m.Ellipsoid(new Vector3(len / 2, 0.03f, 0.042f), 8, 10, v =>
        {
            // Shifts the centred ellipsoid to run from x = 0 to len, which puts the hinge at the
            // origin.
            var p = v + new Vector3(len / 2, 0, 0);
            // The upper half is pressed flat into the mouth floor; the rule below colours those
            // faces by their height near zero.
            if (p.Y > 0) p.Y = 0;
            return p;
        }, c => c.Y > -0.001f ? "whale_mouth" : "whale_belly");
        m.Write(Out("whale_jaw.obj"));
    }

    private void Ship()
    {
        var m = new MeshBuilder();
        m.Material("hull", 0xA0, 0x62, 0x34);
        m.Material("hull_band", 0xE0, 0x4A, 0x3A);
        m.Material("deck", 0xC7, 0x85, 0x4A);
        m.Material("mast", 0x7A, 0x4A, 0x26);
        m.Material("sail", 0xFB, 0xF0, 0xD2);
        m.Material("sail_stripe", 0xE0, 0x4A, 0x3A);
        m.Material("flag", 0x2F, 0x8F, 0x6A);
        m.Material("window", 0xFF, 0xE2, 0x7A);
        const float length = 0.22f, width = 0.07f, depth = 0.04f;
        const int sections = 8;
        // Seven points from the −z rim down under the keel and up to the +z rim. The skinning
        // below joins equal indices of neighbouring sections, so each section must keep the same
        // count and order.
        Vector3[] Section(int i)
        {
            float t = i / (float)sections;
            float x = -length / 2 + t * length;
            // The half width is about 21 mm at the stern, 35 mm a little behind the middle, and is
            // set to 2 mm at the bow. The floor of 0.02 keeps the root from receiving a slightly
            // negative sine at t = 1.
            float w = width / 2 * MathF.Sqrt(MathF.Max(0.02f, MathF.Sin(MathF.PI * (0.12f + 0.88f * t))));
            if (t > 0.98f) w = 0.002f;
            // Squaring t keeps the stern low and raises the bow by 12 mm.
            float lift = 0.012f * t * t;
            return [new(x, depth + lift, -w), new(x, depth * 0.45f, -w * 0.95f), new(x, 0, -w * 0.45f), new(x, -0.004f, 0), new(x, 0, w * 0.45f), new(x, depth * 0.45f, w * 0.95f), new(x, depth + lift, w)];
        }
        for (int i = 0; i < sections; i++)
        {
            var a = Section(i);
            var b = Section(i + 1);
            // Seven points make six strips; 0 and 5 are the top ones on either side.
            for (int k = 0; k < a.Length - 1; k++) m.Quad(a[k], b[k], b[k + 1], a[k + 1], k is 0 or 5 ? "hull_band" : "hull");
            m.Quad(a[^1], b[^1], b[0], a[0], "deck");
        }
        var stern = Section(0);
        // Closes the flat stern with a fan from its first rim point.
        for (int k = 1; k < stern.Length - 1; k++) m.Triangle(stern[0], stern[k + 1], stern[k], "hull");
        m.With(Matrix4x4.CreateTranslation(0.01f, depth, 0), () => m.Cylinder(0.0035f, 0.2f, 6, "mast"));
        m.Box(new Vector3(-0.09f, depth, -0.022f), new Vector3(-0.05f, depth + 0.028f, 0.022f), "deck");
        // The pane straddles the cabin's front wall at x = −0.05 and stands 1 mm out, so the two
        // surfaces do not coincide.
        m.Box(new Vector3(-0.0505f, depth + 0.01f, -0.01f), new Vector3(-0.049f, depth + 0.02f, 0.01f), "window");
        // the sail: a bellied sheet in a 4 × 3 grid, double-sided
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                // The belly is zero at both side edges and largest in the middle column, where it
                // is about 3 mm at the bottom and 11 mm one row up.
                Vector3 P(int u, int v) => new(0.014f + 0.012f * MathF.Sin(MathF.PI * u / 4f) * MathF.Sin(MathF.PI * (v + 0.3f) / 3.6f), depth + 0.06f + v * 0.04f, -0.055f + u * 0.0275f);
                string mat = i == 1 || i == 2 ? (j == 1 ? "sail_stripe" : "sail") : "sail";
                // A face has one normal, so the sheet is laid twice; the second quad runs the
                // other way round for the back.
                m.Quad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), mat);
                m.Quad(P(i, j), P(i, j + 1), P(i + 1, j + 1), P(i + 1, j), mat);
            }
        m.Extrude([new(0.01f, depth + 0.2f), new(0.05f, depth + 0.19f), new(0.01f, depth + 0.18f)], 0.002f, "flag");
        m.Write(Out("ship.obj"));
    }

    private void Barrel()
    {
        var m = new MeshBuilder();
        m.Material("barrel_wood", 0xB8, 0x74, 0x3C);
        m.Material("barrel_hoop", 0x6B, 0x6F, 0x78);
        m.Material("barrel_top", 0x5A, 0x33, 0x1E);
        var profile = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // The radius swells from 82 % at the ends (21.3 mm) to the full 26 mm at mid-height.
            profile.Add(new Vector2(BarrelRadius * (0.82f + 0.18f * MathF.Sin(MathF.PI * t)), t * BarrelHeight));
        }
        m.Lathe(profile, 14, band => band is 0 or 4 or 7 ? "barrel_hoop" : band == profile.Count - 2 ? "barrel_top" : "barrel_wood");
        // Lathe has capped the barrel in the hoop colour. This disc rises half a millimetre above
        // that cap, so the lid shows, and at 80 % of the radius it leaves a rim.
        m.With(Matrix4x4.CreateTranslation(0, BarrelHeight - 0.0005f, 0), () => m.Cylinder(BarrelRadius * 0.8f, 0.001f, 14, "barrel_top"));
        m.Write(Out("barrel.obj"));
    }

    /// <summary>A knife standing blade down, origin at the guard; it is drawn by lifting it along +y.</summary>
    private void Knife(int k)
    {
        var m = new MeshBuilder();
        // Knives count from 1 and the colour array from 0, so the array needs an entry for each of
        // the eight knives.
        var handle = Things.KnifeHandles[k - 1];
        m.Material("blade", 0xD8, 0xDE, 0xE6);
        m.Material("guard", 0xF5, 0xC2, 0x1B);
        m.Material("grip", handle.Red, handle.Green, handle.Blue);
        // The blade reaches 38 mm below the guard. Upright in its slot at 56 mm, the tip would end
        // about 18 mm above the barrel's floor.
        m.Extrude([new(-0.003f, 0), new(0.003f, 0), new(0.0025f, -0.03f), new(0, -0.038f), new(-0.002f, -0.03f)], 0.0012f, "blade");
        m.Box(new Vector3(-0.008f, 0, -0.002f), new Vector3(0.008f, 0.003f, 0.002f), "guard");
        m.With(Matrix4x4.CreateTranslation(0, 0.003f, 0), () => m.Cylinder(0.0026f, 0.022f, 6, "grip"));
        // The pommel's centre is 2 mm above the grip's end at 25 mm, so the two overlap without a
        // gap.
        m.With(Matrix4x4.CreateTranslation(0, 0.027f, 0), () => m.Sphere(0.0036f, 3, 6, "guard"));
        m.Write(Out($"knife_{k}.obj"));
    }

    /// <summary>A person standing on the origin, facing +z; stripes are rings of the shirt.</summary>
    private void Person(int index, PersonLook look)
    {
        var m = new MeshBuilder();
        void Mat(string name, SkiaSharp.SKColor c) => m.Material(name, c.Red, c.Green, c.Blue);
        Mat("skin", look.Skin);
        Mat("hair", look.Hair);
        Mat("shirt", look.Shirt);
        Mat("stripe", look.Stripe);
        Mat("trousers", look.Trousers);
        Mat("shoes", new SkiaSharp.SKColor(0x5A, 0x33, 0x1E));
        Mat("eyes", Ink.Line);
        Mat("hat", look.Hat == PersonLook.Headwear.None ? look.Hair : look.HatColor);
        float h = 0.05f * look.Height;                       // 5 cm tall at full height on the page
        // Body parts scale with h. A usual head tops out near 0.99 h, while Pelko's larger one
        // reaches about 1.04 h.
        float hip = h * 0.36f, shoulder = h * 0.72f, headR = h * (look == PersonLook.Pelko ? 0.17f : 0.14f);
        foreach (float side in new[] { -1f, 1f })
        {
            m.With(Matrix4x4.CreateTranslation(side * h * 0.07f, 0.0f, 0), () => m.Cylinder(h * 0.05f, hip, 6, "trousers"));
            // The shoe reaches twice as far towards +z as behind, which gives the feet their
            // facing.
            m.Box(new Vector3(side * h * 0.07f - h * 0.05f, 0, -h * 0.05f), new Vector3(side * h * 0.07f + h * 0.05f, h * 0.04f, h * 0.1f), "shoes");
            // The cylinder turns about its lower end, which stays at 0.2 h from the middle, while
            // the upper end leans in to about 0.11 h beside the shoulder.
            m.With(Matrix4x4.CreateRotationZ(side * 0.35f) * Matrix4x4.CreateTranslation(side * h * 0.2f, shoulder - h * 0.26f, 0), () =>
                m.Cylinder(h * 0.04f, h * 0.26f, 6, "shirt"));
            m.With(Matrix4x4.CreateTranslation(side * h * 0.29f, shoulder - h * 0.28f, 0), () => m.Sphere(h * 0.045f, 3, 6, "skin"));
            // Placed almost exactly on the head's surface, so about half of each eye shows. The
            // 1.05 is measured from the shoulder, which is 0.15 headR above the head's centre.
            m.With(Matrix4x4.CreateTranslation(side * headR * 0.4f, shoulder + headR * 1.05f, headR * 0.92f), () => m.Sphere(headR * 0.14f, 3, 5, "eyes"));
        }
        var torso = new List<Vector2>();
        const int bands = 6;
        for (int i = 0; i <= bands; i++)
        {
            float t = i / (float)bands;
            torso.Add(new Vector2(h * (0.17f - 0.03f * t), hip + t * (shoulder - hip)));
        }
        // Six bands: the odd ones are stripes, so the shirt starts plain at the hip and ends with
        // a stripe at the shoulder.
        m.Lathe(torso, 8, band => band % 2 == 1 ? "stripe" : "shirt");
        // From here the origin is the head's centre, so hat, hair and beard are placed in
        // multiples of headR.
        m.With(Matrix4x4.CreateTranslation(0, shoulder + headR * 0.9f, 0), () =>
        {
            m.Sphere(headR, 6, 8, "skin");
            switch (look.Hat)
            {
                case PersonLook.Headwear.Captain:
                    m.With(Matrix4x4.CreateTranslation(0, headR * 0.55f, 0), () =>
                    {
                        m.Cylinder(headR * 1.15f, headR * 0.1f, 10, "hat");
                        m.Cylinder(headR * 0.85f, headR * 0.55f, 10, "stripe");
                    });
                    break;
                case PersonLook.Headwear.None:
                    // A shell 4 % larger than the head, with the part below 0.2 headR pushed up to
                    // that level, so hair covers the crown and leaves the face free.
                    m.Ellipsoid(new Vector3(headR * 1.04f), 6, 8, v => new Vector3(v.X, MathF.Max(v.Y, headR * 0.2f), v.Z),
                        _ => "hair");
                    break;
                default:
                    // A dome cut flat at its base. Any headwear other than Captain and None gets
                    // this shape, including a value added later.
                    m.With(Matrix4x4.CreateTranslation(0, headR * 0.35f, 0), () => m.Ellipsoid(new Vector3(headR * 1.05f, headR * 0.75f, headR * 1.05f), 4, 8,
                        v => new Vector3(v.X, MathF.Max(v.Y, 0), v.Z), _ => "hat"));
                    break;
            }
            // The front reaches 1.0 headR, while the head's own surface at this height is near
            // 0.89, so the beard stands out from the chin.
            if (look.Beard)
                m.With(Matrix4x4.CreateTranslation(0, -headR * 0.45f, headR * 0.55f), () => m.Ellipsoid(new Vector3(headR * 0.7f, headR * 0.5f, headR * 0.45f), 4, 6, v => v, _ => "hair"));
        });
        m.Write(Out($"person_{index}.obj"));
    }
}
