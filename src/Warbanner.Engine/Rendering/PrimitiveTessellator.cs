/*
 * Generates the triangles of one model part in unit space and hands them to a buffer, which
 * ModelMeshBuilder has already given the part's transform and colour through BeginPart. Add picks
 * the shape's routine; cylinders, cones and pyramids share one. Corner order here only has to
 * follow a face's outline, since triangles are turned to face away from the part's centre later.
 * The ring is not convex, so it passes a reference point of its own with each quad.
 */
using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>Unit-box tessellations of the primitive shapes (each fills -0.5..0.5 on every axis).</summary>
internal static class PrimitiveTessellator
{
    /// <summary>Adds a part; <paramref name="coarsest"/> builds spheres with two rings (a double pyramid) for far-off figures.</summary>
    public static void Add(ModelPart part, TriangleBuffer buffer, bool coarsest = false)
    {
        // A shape without a case adds no triangles.
        switch (part.Shape)
        {
            case PrimitiveShape.Box:
                Box(buffer);
                break;
            case PrimitiveShape.Cylinder:
            case PrimitiveShape.Cone:
                // Fewer than three sides enclose nothing, so three is the floor. Cone and cylinder
                // differ only by Taper: 0 gives a point.
                Cylinder(buffer, Math.Max(3, part.Sides), part.Taper);
                break;
            case PrimitiveShape.Sphere:
                Sphere(buffer, Math.Max(3, part.Sides), coarsest ? 2 : 3);
                break;
            case PrimitiveShape.Wedge:
                Wedge(buffer);
                break;
            case PrimitiveShape.Pyramid:
                // A quarter-turned square rim of radius 0.707 puts its corners at 0.707 * sin 45°
                // = 0.5, so the base fills the unit box.
                Cylinder(buffer, 4, 0f, MathF.PI / 4f, 0.5f * MathF.Sqrt(2f));
                break;
            case PrimitiveShape.Ring:
                Ring(buffer, Math.Max(3, part.Sides), part.Taper);
                break;
        }
    }

    private static void Box(TriangleBuffer b)
    {
        var p = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the high side of X, Y and Z: corner 5 (binary
            // 101) is (0.5, -0.5, 0.5).
            p[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        }

        // Corners go round the face; 0, 1, 2, 3 would cross over itself.
        b.Quad(p[0], p[1], p[3], p[2]);
        b.Quad(p[4], p[5], p[7], p[6]);
        b.Quad(p[0], p[1], p[5], p[4]);
        b.Quad(p[2], p[3], p[7], p[6]);
        b.Quad(p[0], p[2], p[6], p[4]);
        b.Quad(p[1], p[3], p[7], p[5]);
    }

    /// <summary>
    /// Eight sides give 28 triangles: 16 for the wall and 6 for each cap. With a point on top they
    /// give 14.
    /// </summary>
    private static void Cylinder(TriangleBuffer b, int sides, float taper, float? startAngle = null, float radius = 0.5f)
    {
        // Half a step of turn puts a flat face, not an edge, towards the viewer of a front-facing model.
        var start = startAngle ?? (MathF.PI / sides);
        var top = radius * taper;
        var apex = new Vector3(0f, 0.5f, 0f);
        var bottom0 = RimPoint(start, 0, sides, radius, -0.5f);
        var top0 = RimPoint(start, 0, sides, top, 0.5f);
        for (var i = 0; i < sides; i++)
        {
            var b0 = RimPoint(start, i, sides, radius, -0.5f);
            var b1 = RimPoint(start, (i + 1) % sides, sides, radius, -0.5f);

            // Caps are fans from the first rim corner: two triangles fewer than a fan from the centre.
            if (i > 0 && i < sides - 1)
            {
                b.Triangle(bottom0, b0, b1);
            }

            // A top this small becomes one shared apex, which avoids a cap and wall triangles of
            // no area.
            if (top <= 1e-5f)
            {
                b.Triangle(b0, b1, apex);
                continue;
            }

            var t0 = RimPoint(start, i, sides, top, 0.5f);
            var t1 = RimPoint(start, (i + 1) % sides, sides, top, 0.5f);
            b.Quad(b0, b1, t1, t0);
            if (i > 0 && i < sides - 1)
            {
                b.Triangle(top0, t0, t1);
            }
        }
    }

    /// <summary>Corner <paramref name="index"/> of a rim; the index wraps exactly, so the seam closes.</summary>
    private static Vector3 RimPoint(float start, int index, int sides, float radius, float y)
    {
        // Sine feeds X and cosine Z, so angle 0 points along +Z.
        var (s, c) = MathF.SinCos(start + (index * MathF.Tau / sides));
        return new Vector3(radius * s, y, radius * c);
    }

    private static void Sphere(TriangleBuffer b, int segments, int fewestRings)
    {
        // Eight segments give 4 rings and 48 triangles; four give 3 rings, or 2 rings and 8
        // triangles when coarsest. One ring would collapse, both its rims being poles.
        var rings = Math.Max(fewestRings, segments / 2);
        for (var r = 0; r < rings; r++)
        {
            // Rings run from the top pole down at equal angles: with 4 rings, Y goes 0.5, 0.354,
            // 0, -0.354, -0.5.
            var (y0, y1) = (MathF.Cos(MathF.PI * r / rings) * 0.5f, MathF.Cos(MathF.PI * (r + 1) / rings) * 0.5f);
            var (w0, w1) = (Ring(r, rings), Ring(r + 1, rings));
            for (var s = 0; s < segments; s++)
            {
                var (sa, ca) = MathF.SinCos(s * MathF.Tau / segments);
                var (sb, cb) = MathF.SinCos((s + 1) % segments * MathF.Tau / segments);
                var p00 = new Vector3(w0 * sa, y0, w0 * ca);
                var p01 = new Vector3(w0 * sb, y0, w0 * cb);
                var p10 = new Vector3(w1 * sa, y1, w1 * ca);
                var p11 = new Vector3(w1 * sb, y1, w1 * cb);
                if (r == 0)
                {
                    // At the top pole p00 and p01 coincide, so a quad would waste a triangle; at
                    // the bottom pole p10 and p11 do.
                    b.Triangle(p00, p10, p11);
                }
                else if (r == rings - 1)
                {
                    b.Triangle(p00, p01, p10);
                }
                else
                {
                    b.Quad(p00, p01, p11, p10);
                }
            }
        }
    }

    /// <summary>Radius of a sphere's ring; exactly 0 at the poles so their corners are shared.</summary>
    private static float Ring(int index, int rings) => index == 0 || index == rings ? 0f : MathF.Sin(MathF.PI * index / rings) * 0.5f;

    /// <summary>
    /// The ridge runs from lt to rt above the middle of the base; base, two slopes and two gable
    /// ends make 8 triangles.
    /// </summary>
    private static void Wedge(TriangleBuffer b)
    {
        var l0 = new Vector3(-0.5f, -0.5f, -0.5f);
        var l1 = new Vector3(-0.5f, -0.5f, 0.5f);
        var r0 = new Vector3(0.5f, -0.5f, -0.5f);
        var r1 = new Vector3(0.5f, -0.5f, 0.5f);
        var lt = new Vector3(-0.5f, 0.5f, 0f);
        var rt = new Vector3(0.5f, 0.5f, 0f);
        b.Quad(l0, r0, r1, l1);
        b.Quad(l0, r0, rt, lt);
        b.Quad(l1, r1, rt, lt);
        b.Triangle(l0, l1, lt);
        b.Triangle(r0, r1, rt);
    }

    /// <summary>
    /// Each side adds a top, an outer wall and an inner wall; a fraction of 0.8 puts the inner wall
    /// at radius 0.4.
    /// </summary>
    private static void Ring(TriangleBuffer b, int sides, float innerFraction)
    {
        var inner = 0.5f * innerFraction;
        for (var i = 0; i < sides; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / sides);
            var (s1, c1) = MathF.SinCos((i + 1) % sides * MathF.Tau / sides);
            var o0 = new Vector3(0.5f * s0, 0.5f, 0.5f * c0);
            var o1 = new Vector3(0.5f * s1, 0.5f, 0.5f * c1);
            var i0 = new Vector3(inner * s0, 0.5f, inner * c0);
            var i1 = new Vector3(inner * s1, 0.5f, inner * c1);
            // Lies under the middle of the band's edge, so the top quad faces up.
            var mid = ((o0 + i0) * 0.5f) with { Y = 0f };
            b.Quad(o0, o1, i1, i0, mid);
            b.Quad(o0, o1, o1 with { Y = -0.5f }, o0 with { Y = -0.5f }, Vector3.Zero);
            // The reference point lies beyond the wall, which makes the inner wall face the axis.
            // With four sides the first is (1, 0, 1), while the wall's middle is at most 0.25 out
            // on X and Z.
            b.Quad(i0, i1, i1 with { Y = -0.5f }, i0 with { Y = -0.5f }, new Vector3(s0 + s1, 0f, c0 + c1));
        }
    }
}
