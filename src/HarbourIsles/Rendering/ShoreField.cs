using System.Numerics;

namespace HarbourIsles.Rendering;

/// <summary>
/// How far each point of the sea is from the nearest island shore, laid out as a picture over the
/// harbour that the sea shader reads once per pixel (measuring every shore at every pixel was most of
/// the sea's cost). Shores are circles (x, z, radius) in the window library's space. Distances are
/// stored from −1 (inside an island) to 3 (open water: farther than shallow water and foam reach),
/// in steps of 1/64 of a unit; the picture reaches <see cref="Margin"/> beyond every shore, so its
/// edge, which the sampler repeats outwards, is open water. It is worked out again only when the shores change.
/// </summary>
internal sealed class ShoreField
{
    /// <summary>The most shores the field takes, nearest the view first when a scene has more.</summary>
    public const int MaxShores = 256;

    public const float Nearest = -1f;
    public const float Farthest = 3f;

    /// <summary>Open water is this far from every shore; shallow water and foam fade out well inside it.</summary>
    public const float Margin = Farthest + 0.5f;

    private const float FinestTexel = 0.125f;
    private const int MaxSide = 1024;

    // A shore that moves or grows by less than this keeps the field it has.
    private const float Tolerance = 0.02f;

    private readonly Vector3[] _shores = new Vector3[MaxShores];
    private int _shoreCount = -1;
    private byte[] _pixels = [byte.MaxValue];

    /// <summary>Side lengths of the picture in texels; 1 × 1 of open water when there are no shores.</summary>
    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>The sea position of the picture's first corner.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The sea span the picture covers, in units.</summary>
    public Vector2 Size { get; private set; } = Vector2.One;

    /// <summary>One byte per texel, rows along x, row after row along z.</summary>
    public ReadOnlySpan<byte> Pixels => new(_pixels, 0, Width * Height);

    /// <summary>Counts the changes, for whoever keeps a copy of the picture.</summary>
    public int Version { get; private set; }

    /// <summary>Takes this frame's shores; works the picture out again only when they differ from the last ones.</summary>
    public void TakeShores(ReadOnlySpan<Vector3> shores)
    {
        if (shores.Length > MaxShores)
            shores = shores[..MaxShores];
        if (SameAsBefore(shores))
            return;
        shores.CopyTo(_shores);
        _shoreCount = shores.Length;
        Build(shores);
        Version++;
    }

    /// <summary>The distance the picture holds at a texel, decoded as the shader decodes it.</summary>
    public float DistanceAt(int x, int z) => Decode(_pixels[(z * Width) + x]);

    public static float Decode(byte value) => Nearest + (value / 255f * (Farthest - Nearest));

    private static byte Encode(float distance) =>
        (byte)MathF.Round(Math.Clamp((distance - Nearest) / (Farthest - Nearest), 0f, 1f) * 255f);

    private bool SameAsBefore(ReadOnlySpan<Vector3> shores)
    {
        if (shores.Length != _shoreCount)
            return false;
        for (int i = 0; i < shores.Length; i++)
        {
            var difference = Vector3.Abs(shores[i] - _shores[i]);
            if (difference.X > Tolerance || difference.Y > Tolerance || difference.Z > Tolerance)
                return false;
        }
        return true;
    }

    private void Build(ReadOnlySpan<Vector3> shores)
    {
        if (shores.IsEmpty)
        {
            Width = Height = 1;
            Origin = Vector2.Zero;
            Size = Vector2.One;
            _pixels[0] = byte.MaxValue;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var shore in shores)
        {
            float reach = MathF.Max(shore.Z, 0f) + Margin;
            min = Vector2.Min(min, new Vector2(shore.X - reach, shore.Y - reach));
            max = Vector2.Max(max, new Vector2(shore.X + reach, shore.Y + reach));
        }
        var span = max - min;
        float texel = MathF.Max(FinestTexel, MathF.Max(span.X, span.Y) / MaxSide);
        Width = Math.Clamp((int)MathF.Ceiling(span.X / texel), 1, MaxSide);
        Height = Math.Clamp((int)MathF.Ceiling(span.Y / texel), 1, MaxSide);
        Origin = min;
        Size = new Vector2(Width * texel, Height * texel);
        int count = Width * Height;
        if (_pixels.Length < count)
            _pixels = new byte[count];
        Array.Fill(_pixels, byte.MaxValue, 0, count);

        // Each shore only touches the texels it can be nearest to within open-water distance.
        foreach (var shore in shores)
        {
            float radius = MathF.Max(shore.Z, 0f);
            float reach = radius + Farthest;
            int x0 = Math.Max(0, (int)((shore.X - reach - min.X) / texel));
            int x1 = Math.Min(Width - 1, (int)((shore.X + reach - min.X) / texel));
            int z0 = Math.Max(0, (int)((shore.Y - reach - min.Y) / texel));
            int z1 = Math.Min(Height - 1, (int)((shore.Y + reach - min.Y) / texel));
            for (int z = z0; z <= z1; z++)
            {
                float dz = min.Y + ((z + 0.5f) * texel) - shore.Y;
                int row = z * Width;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = min.X + ((x + 0.5f) * texel) - shore.X;
                    byte value = Encode(MathF.Sqrt((dx * dx) + (dz * dz)) - radius);
                    if (value < _pixels[row + x])
                        _pixels[row + x] = value;
                }
            }
        }
    }
}
