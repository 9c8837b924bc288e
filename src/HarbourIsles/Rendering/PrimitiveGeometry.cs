using System.Numerics;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Rendering;

/// <summary>
/// The unit sphere and cylinder as indexed meshes in the window library's space (right-handed,
/// counter-clockwise triangles facing out). Shared corners are written once, so a drawn instance
/// costs a few hundred vertices where the library's own generators (one corner per triangle, and
/// stacked rings up a cylinder's side) cost over a thousand; a software rasteriser runs its vertex
/// stage on one thread, so this is what keeps a harbour of trees and posts cheap.
/// </summary>
internal sealed class PrimitiveGeometry
{
    private PrimitiveGeometry(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    /// <summary>Three per triangle.</summary>
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A sphere of radius 0.5 round the origin: <paramref name="rings"/> bands from pole to pole, <paramref name="slices"/> round the middle.</summary>
    public static PrimitiveGeometry Sphere(int rings, int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        int rowLength = slices + 1;
        int vertexCount = (rings + 1) * rowLength;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var texCoords = new Vector2[vertexCount];
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int slice = 0; slice <= slices; slice++)
            {
                float around = 2f * MathF.PI * slice / slices;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                int v = (ring * rowLength) + slice;
                positions[v] = normal * 0.5f;
                normals[v] = normal;
                texCoords[v] = new Vector2(slice / (float)slices, ring / (float)rings);
            }
        }

        // The bands next to the poles would have one corner twice; they get one triangle per slice.
        var indices = new ushort[(rings - 1) * slices * 6];
        int next = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int slice = 0; slice < slices; slice++)
            {
                int upper = (ring * rowLength) + slice;
                int lower = upper + rowLength;
                if (ring > 0)
                    next = Triangle(indices, next, lower, upper, upper + 1);
                if (ring < rings - 1)
                    next = Triangle(indices, next, lower, upper + 1, lower + 1);
            }
        }
        return new PrimitiveGeometry(positions, normals, texCoords, indices);
    }

    /// <summary>
    /// An upright cylinder of radius 0.5 standing on the origin and one unit tall, with flat caps: one band
    /// of <paramref name="slices"/> quads round its side, since a straight side needs no more.
    /// </summary>
    public static PrimitiveGeometry Cylinder(int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        int ringLength = slices + 1;
        // Side: a bottom and a top ring. Caps: a centre and a ring each, with their own normals for a hard edge.
        int vertexCount = (2 * ringLength) + (2 * (1 + slices));
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var texCoords = new Vector2[vertexCount];
        for (int slice = 0; slice <= slices; slice++)
        {
            float around = 2f * MathF.PI * slice / slices;
            var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            float u = slice / (float)slices;
            positions[slice] = outward * 0.5f;
            normals[slice] = outward;
            texCoords[slice] = new Vector2(u, 1f);
            positions[ringLength + slice] = (outward * 0.5f) + Axes.Up;
            normals[ringLength + slice] = outward;
            texCoords[ringLength + slice] = new Vector2(u, 0f);
        }
        int bottomCentre = 2 * ringLength;
        int topCentre = bottomCentre + 1 + slices;
        WriteCap(positions, normals, texCoords, bottomCentre, slices, 0f, -1f);
        WriteCap(positions, normals, texCoords, topCentre, slices, 1f, 1f);

        var indices = new ushort[slices * 12];
        int next = 0;
        for (int slice = 0; slice < slices; slice++)
        {
            int bottom = slice;
            int top = ringLength + slice;
            next = Triangle(indices, next, bottom, top, bottom + 1);
            next = Triangle(indices, next, bottom + 1, top, top + 1);
            int bottomRing = bottomCentre + 1;
            next = Triangle(indices, next, bottomCentre, bottomRing + slice, bottomRing + ((slice + 1) % slices));
            int topRing = topCentre + 1;
            next = Triangle(indices, next, topCentre, topRing + ((slice + 1) % slices), topRing + slice);
        }
        return new PrimitiveGeometry(positions, normals, texCoords, indices);
    }

    /// <summary>
    /// A flat band round the origin facing up, out to radius 0.5 and in to <paramref name="innerRadius"/>:
    /// the edge of a round ground marker, stretched to the marker's size.
    /// </summary>
    public static PrimitiveGeometry Ring(int slices, float innerRadius)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(innerRadius);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(innerRadius, 0.5f);
        int rowLength = slices + 1;
        var positions = new Vector3[2 * rowLength];
        var normals = new Vector3[positions.Length];
        var texCoords = new Vector2[positions.Length];
        for (int slice = 0; slice <= slices; slice++)
        {
            float around = 2f * MathF.PI * slice / slices;
            var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            float u = slice / (float)slices;
            positions[slice] = outward * innerRadius;
            positions[rowLength + slice] = outward * 0.5f;
            normals[slice] = Axes.Up;
            normals[rowLength + slice] = Axes.Up;
            texCoords[slice] = new Vector2(u, 0f);
            texCoords[rowLength + slice] = new Vector2(u, 1f);
        }
        var indices = new ushort[slices * 6];
        int next = 0;
        for (int slice = 0; slice < slices; slice++)
        {
            int inner = slice;
            int outer = rowLength + slice;
            next = Triangle(indices, next, inner, outer + 1, outer);
            next = Triangle(indices, next, inner, inner + 1, outer + 1);
        }
        return new PrimitiveGeometry(positions, normals, texCoords, indices);
    }

    private static void WriteCap(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, int centre, int slices, float height, float facing)
    {
        var normal = new Vector3(0f, facing, 0f);
        positions[centre] = new Vector3(0f, height, 0f);
        normals[centre] = normal;
        texCoords[centre] = new Vector2(0.5f, 0.5f);
        for (int slice = 0; slice < slices; slice++)
        {
            float around = 2f * MathF.PI * slice / slices;
            float x = MathF.Cos(around);
            float z = MathF.Sin(around);
            int v = centre + 1 + slice;
            positions[v] = new Vector3(x * 0.5f, height, z * 0.5f);
            normals[v] = normal;
            texCoords[v] = new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f));
        }
    }

    private static int Triangle(ushort[] indices, int next, int a, int b, int c)
    {
        indices[next] = (ushort)a;
        indices[next + 1] = (ushort)b;
        indices[next + 2] = (ushort)c;
        return next + 3;
    }
}
