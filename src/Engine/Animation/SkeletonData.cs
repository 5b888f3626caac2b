using System.Text.Json;

namespace Lintora.Engine;

/// <summary>One picture of a skeleton, placed in the skeleton's frame (pixels, origin at the frame's centre, y up).</summary>
public sealed record SkeletonPart(string Name, string Image, float X, float Y, float W, float H, float PivotX, float PivotY);

/// <summary>The pose of one part at a moment: position, turn (degrees, counter-clockwise), scale and opacity.</summary>
public readonly record struct PartPose(float X, float Y, float Rot, float ScaleX, float ScaleY, float Alpha)
{
    /// <summary>Linear blend of two poses.</summary>
    public static PartPose Lerp(PartPose a, PartPose b, float t) => new(
        a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Rot + (b.Rot - a.Rot) * t,
        a.ScaleX + (b.ScaleX - a.ScaleX) * t, a.ScaleY + (b.ScaleY - a.ScaleY) * t, a.Alpha + (b.Alpha - a.Alpha) * t);
}

/// <summary>A key of a part's track, every channel resolved (a channel the file leaves out keeps the previous key's value).</summary>
public readonly record struct PartKey(float Time, PartPose Pose);

/// <summary>A named moment of an animation that listeners hear about.</summary>
public readonly record struct SkeletonEvent(float Time, string Name);

/// <summary>One named animation: its length, the keys of each part and its events.</summary>
public sealed class SkeletonAnimationClip
{
    /// <summary>The animation's name.</summary>
    public required string Name { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; init; }

    /// <summary>Keys by part name, in time order.</summary>
    public Dictionary<string, PartKey[]> Tracks { get; } = new(StringComparer.Ordinal);

    /// <summary>Events in time order.</summary>
    public List<SkeletonEvent> Events { get; } = new();

    /// <summary>The pose of a part at a time (held before the first key and after the last; linear between).</summary>
    public PartPose Sample(SkeletonPart part, float time)
    {
        if (!Tracks.TryGetValue(part.Name, out var keys) || keys.Length == 0) return SkeletonData.RestPose(part);
        if (time <= keys[0].Time) return keys[0].Pose;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Pose : PartPose.Lerp(a.Pose, b.Pose, (time - a.Time) / span);
        }
        return keys[^1].Pose;
    }
}

/// <summary>A skeleton: its frame size, its parts in drawing order and its animations, read from a JSON resource.</summary>
public sealed class SkeletonData
{
    readonly Dictionary<string, Texture2D?> pictures = new(StringComparer.Ordinal);

    /// <summary>Frame width in pixels.</summary>
    public float Width { get; private init; }

    /// <summary>Frame height in pixels.</summary>
    public float Height { get; private init; }

    /// <summary>Parts in drawing order (first drawn first, at the back).</summary>
    public List<SkeletonPart> Parts { get; } = new();

    /// <summary>Animations by name.</summary>
    public Dictionary<string, SkeletonAnimationClip> Animations { get; } = new(StringComparer.Ordinal);

    /// <summary>The resource path it was read from, for log lines.</summary>
    public string Source { get; private init; } = "";

    /// <summary>The part's own pose (its place in the frame, unturned, full size, opaque).</summary>
    public static PartPose RestPose(SkeletonPart p) => new(p.X, p.Y, 0, 1, 1, 1);

    /// <summary>The animation of a name, or null.</summary>
    public SkeletonAnimationClip? FindAnimation(string name) => Animations.GetValueOrDefault(name);

    /// <summary>Reads skeleton data from JSON text; throws <see cref="FormatException"/> on a malformed document.</summary>
    public static SkeletonData Parse(string json, string source = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var data = new SkeletonData { Width = Num(root, "width", 0), Height = Num(root, "height", 0), Source = source };
            if (root.TryGetProperty("parts", out var parts) && parts.ValueKind == JsonValueKind.Array)
                foreach (var p in parts.EnumerateArray())
                    data.Parts.Add(new SkeletonPart(
                        Str(p, "name"), Str(p, "image"), Num(p, "x", 0), Num(p, "y", 0), Num(p, "w", 0), Num(p, "h", 0),
                        Num(p, "pivotX", 0.5f), Num(p, "pivotY", 0.5f)));
            if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
                foreach (var a in anims.EnumerateObject()) data.Animations[a.Name] = ReadClip(data, a.Name, a.Value);
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"Skeleton data {source} is malformed: {e.Message}", e);
        }
    }

    static SkeletonAnimationClip ReadClip(SkeletonData data, string name, JsonElement a)
    {
        var clip = new SkeletonAnimationClip { Name = name, Duration = Num(a, "duration", 0) };
        if (a.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Object)
        {
            foreach (var t in tracks.EnumerateObject())
            {
                var part = data.Parts.Find(p => p.Name == t.Name);
                var pose = part != null ? RestPose(part) : new PartPose(0, 0, 0, 1, 1, 1);
                var keys = new List<PartKey>();
                foreach (var k in t.Value.EnumerateArray())
                {
                    pose = new PartPose(Num(k, "x", pose.X), Num(k, "y", pose.Y), Num(k, "rot", pose.Rot),
                        Num(k, "sx", pose.ScaleX), Num(k, "sy", pose.ScaleY), Num(k, "a", pose.Alpha));
                    keys.Add(new PartKey(Num(k, "t", 0), pose));
                }
                keys.Sort((x, y) => x.Time.CompareTo(y.Time));
                // Before its first key a part starts from its own pose.
                if (part != null && keys.Count > 0 && keys[0].Time > 0) keys.Insert(0, new PartKey(0, RestPose(part)));
                clip.Tracks[t.Name] = keys.ToArray();
            }
        }
        if (a.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
            foreach (var e in events.EnumerateArray()) clip.Events.Add(new SkeletonEvent(Num(e, "t", 0), Str(e, "name")));
        clip.Events.Sort((x, y) => x.Time.CompareTo(y.Time));
        return clip;
    }

    static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>Reads skeleton data from a JSON resource; null (logged) when it is missing or malformed.</summary>
    public static SkeletonData? Load(Resources resources, string path)
    {
        var text = resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"Skeleton data \"{path}\" not found.");
            return null;
        }
        try
        {
            return Parse(text, path);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The picture of a part, loaded once from the resources (null when missing).</summary>
    public Texture2D? Picture(Resources resources, SkeletonPart part)
    {
        if (pictures.TryGetValue(part.Image, out var t)) return t;
        t = part.Image.Length == 0 ? null : resources.LoadTexture(part.Image);
        pictures[part.Image] = t;
        return t;
    }

    /// <summary>Gives a part's picture directly (for pictures made in code).</summary>
    public void SetPicture(string image, Texture2D? texture) => pictures[image] = texture;
}
