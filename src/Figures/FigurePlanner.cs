/*
 * Turns the meshes of a model into felting pieces, or says why it cannot. TryPlan drives the rest
 * in a fixed order: Check vets the raw arrays, Prepare copies a mesh into a Work with its colours
 * and normals settled, SplitConnected cuts a lone mesh apart, and Fit, Merge and UniqueNames then
 * change those Work objects in place. Fit has to come before Merge and the thinness test, because
 * their thresholds are shares of the fitted figure size. MakePiece turns each finished part into a
 * PlannedPiece with its shell and pose.
 */
using System.Numerics;

namespace Lintora.Figures;

/// <summary>
/// Turns a model into a figure. Pieces are the model's mesh nodes; a model of one mesh is cut into its connected parts.
/// The model is fitted to <see cref="FigureLimits.FigureSize"/> around the origin, parts smaller than
/// <see cref="FigureLimits.TinyShare"/> of it merge into their nearest neighbour, and so do the smallest while there are
/// more than <see cref="FigureLimits.MaxPieces"/>. Every piece gets a shell, a colour and a poking pose.
/// </summary>
public static class FigurePlanner
{
    /// <summary>
    /// A part while it is still being shaped. Positions, Normals and Colors run in parallel, one
    /// entry per vertex, and Indices points into them, so whoever adds a vertex must add to all
    /// three lists and grow the box.
    /// </summary>
    sealed class Work
    {
        public required string Name;
        public List<Vector3> Positions = new();
        public List<Vector3> Normals = new();
        public List<Vector4> Colors = new();
        public List<int> Indices = new();
        /// <summary>
        /// The box starts inside out, so the first Grow sets both corners to that point; until then
        /// Size means nothing.
        /// </summary>
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

        public Vector3 Size => Max - Min;
        public float Side => MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z));

        public void Grow(Vector3 p)
        {
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
        }

        public void Append(Work other)
        {
            // Taken before the vertices are added: with 4 vertices already here, the other part's
            // index 0 becomes 4.
            int offset = Positions.Count;
            Positions.AddRange(other.Positions);
            Normals.AddRange(other.Normals);
            Colors.AddRange(other.Colors);
            foreach (var i in other.Indices) Indices.Add(i + offset);
            Min = Vector3.Min(Min, other.Min);
            Max = Vector3.Max(Max, other.Max);
        }
    }

    /// <summary>The figure of a model, or why there is none.</summary>
    public static bool TryPlan(ModelInput model, string id, string name, out FigurePlan? plan, out FigureRefusal? refusal)
    {
        plan = null;
        refusal = Check(model);
        if (refusal != null) return false;

        var parts = new List<Work>();
        // Check lets nodes without triangles through and they are dropped here, so one real mesh
        // among empty nodes still counts as a single mesh and is split.
        var meshes = model.Parts.Where(p => p.Indices.Length >= 3).ToList();
        if (meshes.Count == 1) parts.AddRange(SplitConnected(Prepare(meshes[0])));
        else foreach (var m in meshes) parts.Add(Prepare(m));
        // Counted before merging, so a mesh of very many loose bits is refused even if Merge would
        // have joined them.
        if (parts.Count > FigureLimits.MaxParts)
        {
            refusal = new FigureRefusal(RefusalReason.TooManyParts, $"{parts.Count} parts, at most {FigureLimits.MaxParts}");
            return false;
        }

        Fit(parts);
        Merge(parts);
        // The largest first: it is felted first and stays on the figure while the others are placed.
        var ordered = parts.Select((p, i) => (p, i)).OrderByDescending(t => Volume(t.p)).ThenBy(t => t.i).Select(t => t.p).ToList();
        // Names are settled in felting order, so on a clash the larger piece keeps the plain name,
        // and the refusals below quote the final one.
        UniqueNames(ordered);

        float thin = FigureLimits.ThinShare * FigureLimits.FigureSize;
        // Tested after merging, since a merge can thicken a piece and can also push it past the
        // vertex limit.
        foreach (var p in ordered)
        {
            var s = p.Size;
            if (MathF.Min(s.X, MathF.Min(s.Y, s.Z)) < thin)
            {
                refusal = new FigureRefusal(RefusalReason.TooThin, p.Name);
                return false;
            }
            if (p.Positions.Count > FigureLimits.MaxPieceVertices)
            {
                refusal = new FigureRefusal(RefusalReason.TooManyVertices, $"{p.Name}: {p.Positions.Count} vertices, at most {FigureLimits.MaxPieceVertices} in a piece");
                return false;
            }
        }

        uint seed = Seeds.Of(id);
        var pieces = new List<PlannedPiece>();
        for (int k = 0; k < ordered.Count; k++) pieces.Add(MakePiece(ordered[k], seed + (uint)k));
        plan = new FigurePlan { Id = id, Name = name, Pieces = pieces };
        return true;
    }

    /// <summary>
    /// Returns null when the model may go on. Index ranges and finite positions are settled here,
    /// so the later steps index and measure without testing again. Vertices of parts without
    /// triangles count towards the total too.
    /// </summary>
    static FigureRefusal? Check(ModelInput model)
    {
        int vertices = 0;
        bool anyTriangle = false;
        foreach (var p in model.Parts)
        {
            vertices += p.Positions.Length;
            if (p.Indices.Length % 3 != 0) return new FigureRefusal(RefusalReason.Damaged, $"{p.Name}: {p.Indices.Length} indices is not whole triangles");
            foreach (int i in p.Indices)
                if (i < 0 || i >= p.Positions.Length) return new FigureRefusal(RefusalReason.Damaged, $"{p.Name}: index {i} past {p.Positions.Length} vertices");
            foreach (var v in p.Positions)
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return new FigureRefusal(RefusalReason.Damaged, $"{p.Name}: a position is not a number");
            if (p.Indices.Length >= 3) anyTriangle = true;
        }
        if (!anyTriangle) return new FigureRefusal(RefusalReason.NoMesh, model.Name);
        if (vertices > FigureLimits.MaxVertices) return new FigureRefusal(RefusalReason.TooManyVertices, $"{vertices} vertices, at most {FigureLimits.MaxVertices}");
        return null;
    }

    // Colours resolved per vertex (vertex colour x base colour x texture) and normals made where the file had none.
    static Work Prepare(ModelPart part)
    {
        var w = new Work { Name = part.Name };
        int n = part.Positions.Length;
        var normals = part.Normals.Length == n ? part.Normals : FaceNormals(part.Positions, part.Indices);
        bool hasUv = part.Texture != null && part.Uvs.Length == n;
        for (int i = 0; i < n; i++)
        {
            w.Positions.Add(part.Positions[i]);
            var nm = normals[i];
            // A vertex in no triangle, or only in triangles without area, gets a zero sum from
            // FaceNormals, and normalising that would give NaN; it points straight up instead.
            w.Normals.Add(nm.LengthSquared() > 1e-12f && float.IsFinite(nm.X + nm.Y + nm.Z) ? Vector3.Normalize(nm) : Vector3.UnitY);
            var c = part.Colors.Length == n ? part.Colors[i] : Vector4.One;
            c *= part.BaseColor;
            if (hasUv) c *= Sample(part.Texture!, part.Uvs[i]);
            w.Colors.Add(new Vector4(Clamp01(c.X), Clamp01(c.Y), Clamp01(c.Z), 1));
        }
        w.Indices.AddRange(part.Indices);
        foreach (var p in w.Positions) w.Grow(p);
        return w;
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>
    /// Takes the one pixel the coordinate falls in, without blending, and ignores its alpha. A
    /// texture with too few bytes for its size gives white, which leaves the colour it multiplies
    /// unchanged.
    /// </summary>
    static Vector4 Sample(PartTexture t, Vector2 uv)
    {
        if (t.Width <= 0 || t.Height <= 0 || t.Rgba.Length < t.Width * t.Height * 4) return Vector4.One;
        // Coordinates repeat: 1.25 and -0.75 both land at 0.25, which is column 1 of a 4-pixel
        // row.
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        if (!float.IsFinite(u) || !float.IsFinite(v)) return Vector4.One;
        // A tiny negative coordinate can round to exactly 1 after wrapping; the Min keeps it on
        // the last pixel.
        int x = Math.Min(t.Width - 1, (int)(u * t.Width));
        int y = Math.Min(t.Height - 1, (int)(v * t.Height));
        int o = (y * t.Width + x) * 4;
        return new Vector4(t.Rgba[o] / 255f, t.Rgba[o + 1] / 255f, t.Rgba[o + 2] / 255f, 1);
    }

    /// <summary>Area-weighted vertex normals, (b - a) x (c - a) pointing out as the engine's front-face rule has it.</summary>
    public static Vector3[] FaceNormals(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        // The cross product is twice the triangle's area long, so adding it raw makes large
        // triangles count more. For a = (0,0,0), b = (1,0,0), c = (0,1,0) each corner gains
        // (0,0,1). The sums are returned without being normalised.
        var n = new Vector3[positions.Count];
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        return n;
    }

    /// <summary>The connected parts of a mesh; vertices at the same position join (a seam of the texture is no cut).</summary>
    static List<Work> SplitConnected(Work mesh)
    {
        // Union-find over the vertices: each set is known by its smallest vertex index, since
        // Union hangs the larger root under the smaller. FindRoot shortens the chains as it walks
        // them.
        int n = mesh.Positions.Count;
        var parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        int FindRoot(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        void Union(int a, int b)
        {
            a = FindRoot(a);
            b = FindRoot(b);
            if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
        }
        // Only exactly equal positions join; vertices a hair apart stay separate unless triangles
        // link them.
        var firstAt = new Dictionary<Vector3, int>();
        for (int i = 0; i < n; i++)
        {
            if (firstAt.TryGetValue(mesh.Positions[i], out int j)) Union(i, j);
            else firstAt[mesh.Positions[i]] = i;
        }
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            Union(mesh.Indices[t], mesh.Indices[t + 1]);
            Union(mesh.Indices[t], mesh.Indices[t + 2]);
        }

        // Each part keeps its triangles and vertices in the mesh's order.
        var byRoot = new Dictionary<int, (Work W, Dictionary<int, int> Map)>();
        var order = new List<int>();
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            // One corner is enough, as the loop above put a triangle's three corners in one set.
            int root = FindRoot(mesh.Indices[t]);
            if (!byRoot.TryGetValue(root, out var part))
            {
                part = (new Work { Name = mesh.Name }, new Dictionary<int, int>());
                byRoot[root] = part;
                order.Add(root);
            }
            for (int k = 0; k < 3; k++)
            {
                // Vertices are copied on first use: a part whose first triangle is 7, 8, 9 stores
                // it as 0, 1, 2. Vertices that no triangle uses are left out.
                int v = mesh.Indices[t + k];
                if (!part.Map.TryGetValue(v, out int mapped))
                {
                    mapped = part.W.Positions.Count;
                    part.Map[v] = mapped;
                    part.W.Positions.Add(mesh.Positions[v]);
                    part.W.Normals.Add(mesh.Normals[v]);
                    part.W.Colors.Add(mesh.Colors[v]);
                    part.W.Grow(mesh.Positions[v]);
                }
                part.W.Indices.Add(mapped);
            }
        }
        var parts = order.Select(r => byRoot[r].W).ToList();
        if (parts.Count > 1)
            for (int i = 0; i < parts.Count; i++) parts[i].Name = $"{mesh.Name}_{i + 1}";
        return parts;
    }

    // The whole model fitted to the figure size, centred on the origin.
    static void Fit(List<Work> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            min = Vector3.Min(min, p.Min);
            max = Vector3.Max(max, p.Max);
        }
        var size = max - min;
        float side = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // The scale is uniform, so the normals stay valid untouched. If x is the longest side and
        // runs from 2 to 6, the centre is 4 and x = 2 ends at -FigureSize / 2. A model squeezed
        // into one point keeps scale 1 instead of dividing by zero.
        float scale = side > 0 ? FigureLimits.FigureSize / side : 1f;
        var centre = (min + max) / 2;
        foreach (var p in parts)
        {
            p.Min = new Vector3(float.MaxValue);
            p.Max = new Vector3(float.MinValue);
            for (int i = 0; i < p.Positions.Count; i++)
            {
                p.Positions[i] = (p.Positions[i] - centre) * scale;
                p.Grow(p.Positions[i]);
            }
        }
    }

    /// <summary>
    /// Each round folds the part with the smallest Side into a neighbour, until the smallest is big
    /// enough and the count fits, or one part is left. The receiver keeps its name and takes on the
    /// joined box, which later rounds measure from.
    /// </summary>
    static void Merge(List<Work> parts)
    {
        float tiny = FigureLimits.TinyShare * FigureLimits.FigureSize;
        while (parts.Count > 1)
        {
            int smallest = -1;
            for (int i = 0; i < parts.Count; i++)
                if (smallest < 0 || parts[i].Side < parts[smallest].Side) smallest = i;
            if (parts[smallest].Side >= tiny && parts.Count <= FigureLimits.MaxPieces) return;
            var part = parts[smallest];
            int nearest = -1;
            float best = float.MaxValue;
            for (int i = 0; i < parts.Count; i++)
            {
                if (i == smallest) continue;
                float d = Gap(part, parts[i]);
                // The first candidate passes the distance test, so nearest is set before it serves
                // as an index. Gaps within 1e-6 count as equal and the longer part wins: of two
                // touching neighbours with sides 3 and 5, the one with 5 is taken.
                if (d < best - 1e-6f || (MathF.Abs(d - best) <= 1e-6f && parts[i].Side > parts[nearest].Side))
                {
                    best = d;
                    nearest = i;
                }
            }
            parts[nearest].Append(part);
            parts.RemoveAt(smallest);
        }
    }

    // The distance between two boxes (0 when they touch or overlap).
    static float Gap(Work a, Work b)
    {
        // An axis on which the boxes overlap adds nothing; boxes 3 apart in x and 4 apart in z are
        // 5 apart.
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(a.Min - b.Max, b.Min - a.Max));
        return d.Length();
    }

    /// <summary>
    /// Volume of the box, not of the mesh, so a hollow part ranks by the room it takes.
    /// </summary>
    static float Volume(Work p)
    {
        var s = p.Size;
        return s.X * s.Y * s.Z;
    }

    /// <summary>
    /// Parts named Ear, Ear and Ear_2 come out as Ear, Ear_2 and Ear_2_2, because generated names
    /// enter the set too. Case matters: ear and Ear do not clash.
    /// </summary>
    static void UniqueNames(List<Work> parts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            string name = CleanName(p.Name);
            string unique = name;
            for (int k = 2; !seen.Add(unique); k++) unique = $"{name}_{k}";
            p.Name = unique;
        }
    }

    /// <summary>A node name safe as a piece name: letters, digits, '_' and '-', at most 40 characters.</summary>
    public static string CleanName(string name)
    {
        var chars = name.Where(c => char.IsLetterOrDigit(c) || c is '_' or '-').Take(40).ToArray();
        return chars.Length == 0 ? "piece" : new string(chars);
    }

    static PlannedPiece MakePiece(Work p, uint seed)
    {
        // Positions kept to four decimals so the template and the pose say exactly the same.
        var centre = (p.Min + p.Max) / 2;
        // Only the centre is rounded. The vertices must be taken relative to the rounded value, so
        // that Place plus a position gives the fitted vertex back, up to float error.
        centre = new Vector3(MathF.Round(centre.X, 4), MathF.Round(centre.Y, 4), MathF.Round(centre.Z, 4));
        var positions = p.Positions.Select(v => v - centre).ToArray();
        var normals = p.Normals.ToArray();
        var colors = p.Colors.ToArray();
        // Wool is the plain mean over the vertices, so a densely meshed patch weighs more than its
        // area.
        var wool = Vector4.Zero;
        foreach (var c in colors) wool += c;
        wool = colors.Length > 0 ? wool / colors.Length : Vector4.One;
        wool.W = 1;
        var (shell, shellColors) = FeltShell.Make(positions, normals, centre, wool, seed);
        return new PlannedPiece
        {
            Name = p.Name,
            Place = centre,
            Positions = positions,
            Normals = normals,
            Colors = colors,
            Indices = p.Indices.ToArray(),
            Wool = wool,
            ShellPositions = shell,
            ShellColors = shellColors,
            Poking = FeltPoses.Poking(positions),
            Size = p.Size,
        };
    }
}
