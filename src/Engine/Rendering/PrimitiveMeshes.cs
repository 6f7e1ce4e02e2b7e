/*
 * Builds the four shared shapes in code, each on first request, and returns the same Mesh instance
 * after that. A build method feeds corners to a fresh Builder, which hands back vertex indices,
 * settles the winding of each triangle and finally turns its lists into a read-only Mesh. Vertices
 * must be added before the triangles that name them, since the winding test reads their positions.
 */
using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// The built-in shapes, each fitting a unit cube centred on the origin: a box, a plane in XZ facing up, a cylinder
/// along Y and a sphere. They are shared and read-only.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Shared by the cylinder and the sphere's columns; one segment spans 360 / 24 = 15 degrees.
    /// </summary>
    private const int ROUND_SEGMENTS = 24;
    private const int SPHERE_RINGS = 16;

    private static readonly Lazy<Mesh> BoxMesh = new(BuildBox);
    private static readonly Lazy<Mesh> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> CylinderMesh = new(BuildCylinder);
    private static readonly Lazy<Mesh> SphereMesh = new(BuildSphere);

    public static Mesh Box => BoxMesh.Value;

    public static Mesh Plane => PlaneMesh.Value;

    public static Mesh Cylinder => CylinderMesh.Value;

    public static Mesh Sphere => SphereMesh.Value;

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Sphere => Sphere,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private static Mesh BuildBox()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The Y faces take X as their u axis, because UnitY crossed with a parallel normal is
            // zero. For n = +Z, u is +X and v is +Y, so the first corner is (-0.5, -0.5, 0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.Build("Box");
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    private static Mesh BuildCylinder()
    {
        var b = new Builder();
        for (int i = 0; i < ROUND_SEGMENTS; i++)
        {
            float a0 = MathF.Tau * i / ROUND_SEGMENTS, a1 = MathF.Tau * (i + 1) / ROUND_SEGMENTS;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var lo0 = d0 * 0.5f - Vector3.UnitY * 0.5f;
            var lo1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            var hi0 = lo0 + Vector3.UnitY;
            var hi1 = lo1 + Vector3.UnitY;
            float u0 = (float)i / ROUND_SEGMENTS, u1 = (float)(i + 1) / ROUND_SEGMENTS;
            // Sides and caps keep separate vertices because their normals differ at the rim:
            // radial here, vertical on the caps. A segment adds 4 + 3 + 3 = 10 vertices, 240 for
            // the whole cylinder.
            int s = b.Vertex(lo0, d0, new(u0, 0)), t = b.Vertex(lo1, d1, new(u1, 0)), p = b.Vertex(hi1, d1, new(u1, 1)), q = b.Vertex(hi0, d0, new(u0, 1));
            b.Triangle(s, t, p, (d0 + d1) * 0.5f);
            b.Triangle(s, p, q, (d0 + d1) * 0.5f);
            int top = b.Vertex(Vector3.UnitY * 0.5f, Vector3.UnitY, new(0.5f, 0.5f));
            b.Triangle(top, b.Vertex(hi0, Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f)), b.Vertex(hi1, Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f)), Vector3.UnitY);
            int bottom = b.Vertex(-Vector3.UnitY * 0.5f, -Vector3.UnitY, new(0.5f, 0.5f));
            // The v coordinate is mirrored against the top cap: the rim point at +Z maps to (0.5,
            // 0) here and to (0.5, 1) there.
            b.Triangle(bottom, b.Vertex(lo0, -Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f - d0.Z * 0.5f)), b.Vertex(lo1, -Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f - d1.Z * 0.5f)), -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    private static Mesh BuildSphere()
    {
        var b = new Builder();
        // A row has 25 vertices for 24 segments. The last repeats the first one's place but
        // carries u = 1 instead of 0, so the texture does not run backwards across the seam.
        int cols = ROUND_SEGMENTS + 1;
        for (int r = 0; r <= SPHERE_RINGS; r++)
        {
            // Runs from 0 at the bottom pole to pi at the top, so row 0 lies at y = -0.5 and row
            // 16 at y = 0.5.
            float phi = MathF.PI * r / SPHERE_RINGS;
            for (int i = 0; i <= ROUND_SEGMENTS; i++)
            {
                float theta = MathF.Tau * i / ROUND_SEGMENTS;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * 0.5f, n, new((float)i / ROUND_SEGMENTS, (float)r / SPHERE_RINGS));
            }
        }
        for (int r = 0; r < SPHERE_RINGS; r++)
        {
            for (int i = 0; i < ROUND_SEGMENTS; i++)
            {
                int a = r * cols + i, c = a + cols;
                // The sum of two opposite corners points away from the centre because the sphere
                // sits on the origin. Only its direction matters to the winding test, so it is not
                // normalised.
                var n = b.Position(a) + b.Position(c + 1);
                // At a pole a whole row shares one point, so one triangle of the cell would have
                // no area. The bottom band drops this one and the top band the next, leaving 24 *
                // 30 = 720 triangles.
                if (r > 0) b.Triangle(a, a + 1, c + 1, n);
                if (r < SPHERE_RINGS - 1) b.Triangle(a, c + 1, c, n);
            }
        }
        return b.Build("Sphere");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector4> _uvs = new();
        private readonly List<int> _indices = new();

        public Vector3 Position(int i) => _positions[i];

        /// <summary>
        /// The three vertex lists grow together, so the returned index is valid in all of them.
        /// Equal vertices are not merged.
        /// </summary>
        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(new Vector4(uv, 0, 0));
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so its face normal points along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // The plane's first triangle gives a cross product of (0, -1, 0) against +Y; the dot
            // is -1, so b and c swap.
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int a = Vertex(p0, normal, new(0, 0)), b = Vertex(p1, normal, new(1, 0)), c = Vertex(p2, normal, new(1, 1)), d = Vertex(p3, normal, new(0, 1));
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(_positions.ToArray());
            m.SetNormals(_normals.ToArray());
            m.SetUv0(_uvs.ToArray());
            m.SetIndices(_indices.ToArray());
            m.RecalculateBounds();
            // Set last, once the data and bounds are in place, because callers share this
            // instance.
            m.IsReadOnly = true;
            return m;
        }
    }
}
