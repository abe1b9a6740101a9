using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// The rows of the picture where the sky can still show once the solid scene is drawn, in framebuffer
/// rows counted from the bottom as GL counts them: rows [0, <see cref="LowerEnd"/>) and
/// [<see cref="UpperStart"/>, height). The rows between lie wholly on a large solid box's face (the
/// ground, seen from above), which is drawn in front of the far plane at every one of their pixels.
/// Drawn over the whole window, the sky cost the software rasteriser a depth test per pixel, and under
/// the usual downward view it showed nowhere.
/// </summary>
public readonly record struct SkyBands(int LowerEnd, int UpperStart, int Height)
{
    /// <summary>A face must be hit this far inside its edges (metres) for a pixel to count as covered.</summary>
    public const float EdgeMargin = 0.05f;

    // Within the front 99% of the depth range a fragment's depth stays clearly below the cleared 1.0, so
    // the sky, which passes where depth is 1.0, could not have shown there. The near end keeps clear of
    // the clipping plane.
    private const float NearestHit = 0.001f;
    private const float FarthestHit = 0.99f;

    public bool ShowsAll => LowerEnd >= UpperStart;

    public bool ShowsNone => LowerEnd == 0 && UpperStart == Height;

    /// <summary>
    /// The sky's rows for a picture of <paramref name="width"/> × <paramref name="height"/> framebuffer
    /// pixels seen through <paramref name="viewProjection"/> (row-vector, OpenGL depth) from
    /// <paramref name="camera"/>, with the solid boxes <paramref name="covers"/> (unit boxes taken into
    /// the world by these matrices) drawn. The rows left out are those of the one face that covers most.
    /// </summary>
    public static SkyBands Of(Matrix4x4 viewProjection, Vector3 camera, int width, int height, ReadOnlySpan<Matrix4x4> covers)
    {
        if (covers.IsEmpty || width <= 0 || height <= 0 || !Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return new SkyBands(height, height, height);
        }

        // A face's picture is convex, so a row is covered when the pixels at both of its ends are, and
        // down each edge of the picture the covered rows are one run.
        var left = new Column(inverse, (1f / width) - 1, height);
        var right = new Column(inverse, 1 - (1f / width), height);
        Span<(int From, int To)> runs = stackalloc (int, int)[6];
        (int From, int To) best = (0, 0);
        foreach (ref readonly var box in covers)
        {
            var centre = box.Translation;
            var ax = new Vector3(box.M11, box.M12, box.M13);
            var ay = new Vector3(box.M21, box.M22, box.M23);
            var az = new Vector3(box.M31, box.M32, box.M33);
            int count = 0;
            foreach (var face in (ReadOnlySpan<Face>)[new(centre, ax, ay, az), new(centre, -ax, ay, az), new(centre, ay, az, ax),
                new(centre, -ay, az, ax), new(centre, az, ax, ay), new(centre, -az, ax, ay)])
            {
                // Only a face the camera sees from outside is drawn; the others are culled.
                if (Vector3.Dot(camera - face.Centre, face.Outward) > 0)
                {
                    var (a, b) = left.CoveredRows(face);
                    var (c, d) = right.CoveredRows(face);
                    runs[count++] = (Math.Max(a, c), Math.Min(b, d));
                }
            }

            best = Longest(runs[..count], best);
        }

        return best.To > best.From ? new SkyBands(best.From, best.To, height) : new SkyBands(height, height, height);
    }

    /// <summary>The longest run, grown by the runs that touch it: each of its rows is wholly on one face.</summary>
    private static (int From, int To) Longest(Span<(int From, int To)> runs, (int From, int To) best)
    {
        foreach (var run in runs)
        {
            if (run.To - run.From > best.To - best.From)
            {
                best = run;
            }
        }

        for (bool grew = best.To > best.From; grew;)
        {
            grew = false;
            foreach (var run in runs)
            {
                if (run.To > run.From && run.From <= best.To && run.To >= best.From && (run.From < best.From || run.To > best.To))
                {
                    best = (Math.Min(best.From, run.From), Math.Max(best.To, run.To));
                    grew = true;
                }
            }
        }

        return best;
    }

    /// <summary>A face of a box: its centre, its outward normal (as long as the box across it) and its two edges.</summary>
    private readonly struct Face
    {
        public Face(Vector3 boxCentre, Vector3 across, Vector3 u, Vector3 v)
        {
            Outward = across;
            Centre = boxCentre + (across / 2);
            var normal = Vector3.Cross(u, v);
            // Measured across the other edge, so that a slanted face is measured along its own sides.
            DualU = Vector3.Cross(v, normal) / Vector3.Dot(u, Vector3.Cross(v, normal));
            DualV = Vector3.Cross(u, normal) / Vector3.Dot(v, Vector3.Cross(u, normal));
            LimitU = 0.5f - (EdgeMargin / MathF.Max(u.Length(), 1e-6f));
            LimitV = 0.5f - (EdgeMargin / MathF.Max(v.Length(), 1e-6f));
        }

        public Vector3 Centre { get; }

        public Vector3 Outward { get; }

        private Vector3 DualU { get; }

        private Vector3 DualV { get; }

        private float LimitU { get; }

        private float LimitV { get; }

        /// <summary>Whether the ray from near to far meets the face from outside, well inside its edges.</summary>
        public bool IsHit(Vector3 near, Vector3 ray)
        {
            float across = Vector3.Dot(ray, Outward);
            if (across >= 0)
            {
                return false;
            }

            float t = Vector3.Dot(Centre - near, Outward) / across;
            if (t < NearestHit || t > FarthestHit)
            {
                return false;
            }

            var offset = near + (ray * t) - Centre;
            return MathF.Abs(Vector3.Dot(offset, DualU)) <= LimitU && MathF.Abs(Vector3.Dot(offset, DualV)) <= LimitV;
        }
    }

    /// <summary>The pixel centres down one column of the picture, and the rays through them.</summary>
    private readonly struct Column(Matrix4x4 inverse, float x, int height)
    {
        // Rows looked at first, this far apart; a face covering fewer rows between two of them is let go.
        private const int Step = 16;

        /// <summary>The run of rows [from, to) whose pixels in this column lie on the face.</summary>
        public (int From, int To) CoveredRows(in Face face)
        {
            int first = -1, last = -1;
            for (int row = 0; ; row = Math.Min(row + Step, height - 1))
            {
                if (Covered(face, row))
                {
                    first = first < 0 ? row : first;
                    last = row;
                }
                else if (first >= 0)
                {
                    break;
                }

                if (row == height - 1)
                {
                    break;
                }
            }

            if (first < 0)
            {
                return (0, 0);
            }

            // Between a row off the face and one on it, the edge is found by halving.
            int off = Math.Max(first - Step, -1), on = first;
            while (on - off > 1)
            {
                int mid = (off + on) / 2;
                (off, on) = Covered(face, mid) ? (off, mid) : (mid, on);
            }

            int from = on;
            on = last;
            off = Math.Min(last + Step, height);
            while (off - on > 1)
            {
                int mid = (off + on) / 2;
                (on, off) = Covered(face, mid) ? (mid, off) : (on, mid);
            }

            return (from, on + 1);
        }

        private bool Covered(in Face face, int row)
        {
            float y = ((2 * (row + 0.5f)) / height) - 1;
            var near = Unproject(x, y, -1);
            return face.IsHit(near, Unproject(x, y, 1) - near);
        }

        private Vector3 Unproject(float px, float py, float pz)
        {
            var p = Vector4.Transform(new Vector4(px, py, pz, 1), inverse);
            return new Vector3(p.X, p.Y, p.Z) / p.W;
        }
    }
}
