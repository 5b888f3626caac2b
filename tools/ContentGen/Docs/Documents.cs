/*
 * Builds JSON and tab-separated documents in memory and returns each as UTF-8 bytes, leaving
 * storage to the caller. The JSON builders pass a callback to Json, which owns the stream and
 * writer and evens out line endings, so a builder only has to open and close its objects and
 * arrays in matching order. Pose files go further down, through Pose, Vec and Float, which fix how
 * vectors and numbers look. LanguageFile uses no JSON; it joins rows with tabs and relies on
 * Escape to keep each row on one line. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lintora.ContentGen.Figures;
using Lintora.Figures;

namespace Lintora.ContentGen.Docs;

/// <summary>The JSON and text documents the game reads: catalogues, poses, rooms, configuration and the language file.</summary>
public static class Documents
{
    static readonly JsonWriterOptions Indented = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static byte[] Json(Action<Utf8JsonWriter> write, bool indented = true)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read;
        // otherwise the end of the document would be missing.
        using (var w = new Utf8JsonWriter(ms, indented ? Indented : new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        // Indentation may use the platform's line break, so it is brought to LF to give the same
        // bytes everywhere. Line breaks inside string values are already escaped and are not
        // touched.
        var text = Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(indented ? text + "\n" : text);
    }

    /// <summary>The model catalogue: the order and every figure's pieces, shelled pieces first.</summary>
    public static byte[] ModelCatalogue(IReadOnlyList<Figure> figures) => Json(w =>
    {
        w.WriteStartObject();
        // The order object repeats the figure names as a plain list; both loops walk the same
        // figures, so the two sequences agree.
        w.WriteStartObject("order");
        w.WriteStartArray("mainModelName");
        foreach (var f in figures) w.WriteStringValue(f.Name);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartArray("models");
        foreach (var f in figures)
        {
            w.WriteStartObject();
            w.WriteString("mainModelName", f.Name);
            w.WriteString("shellModelName", f.ShellName);
            w.WriteStartArray("meshList");
            // Pieces are written as f.Pieces gives them; nothing is sorted here, so the caller
            // must supply the wanted order.
            foreach (var p in f.Pieces)
            {
                w.WriteStartObject();
                w.WriteString("meshName", p.Name);
                w.WriteString("shellMeshName", p.ShellName);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    // Floats the way the pose recorder prints them: shortest round trip, always with a decimal point.
    static void Float(Utf8JsonWriter w, string name, float v)
    {
        if (v == 0) v = 0; // no negative zero
        var s = v.ToString("R", CultureInfo.InvariantCulture);
        // 1 prints as "1" and becomes "1.0"; 0.25 stays as it is, and so does 1E-05, since an
        // exponent is already a valid JSON number. Values must be finite: "NaN" would become
        // "NaN.0", which WriteRawValue rejects.
        if (!s.Contains('.', StringComparison.Ordinal) && !s.Contains('E', StringComparison.Ordinal)) s += ".0";
        w.WritePropertyName(name);
        // Written raw because WriteNumber would drop the ".0" again.
        w.WriteRawValue(s);
    }

    static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartObject(name);
        Float(w, "x", v.X);
        Float(w, "y", v.Y);
        Float(w, "z", v.Z);
        w.WriteEndObject();
    }

    static void Pose(Utf8JsonWriter w, string? member, string name, Lintora.Figures.Pose pose) =>
        Pose(w, member, name, pose.Position, pose.Euler, pose.Scale);

    /// <summary>
    /// A member name writes the pose as a property of the enclosing object; null writes it as an
    /// array element, where the JSON writer allows no property name.
    /// </summary>
    static void Pose(Utf8JsonWriter w, string? member, string name, Vector3 position, Vector3 euler, Vector3 scale)
    {
        if (member != null) w.WriteStartObject(member);
        else w.WriteStartObject();
        w.WriteString("name", name);
        Vec(w, "position", position);
        Vec(w, "rotation", euler);
        Vec(w, "scale", scale);
        w.WriteEndObject();
    }

    /// <summary>A figure's pose file, compact as the recorder exports it: start, the pieces as they stand while felted,
    /// finish, and the recorded originals (the pieces where they sit on the figure).</summary>
    public static byte[] PoseFile(Figure f) => Json(w =>
    {
        w.WriteStartObject();
        Pose(w, "modelStartPose", f.Name, Figure.StartPosition, Vector3.Zero, Vector3.One);
        w.WriteStartArray("meshPoses");
        // Felted pieces get a pose worked out from their mesh positions, the others the AtPlace
        // pose for the zero vector.
        foreach (var p in f.Pieces) Pose(w, null, p.Name, p.Felted ? FeltPoses.Poking(p.Mesh.Positions) : FeltPoses.AtPlace(Vector3.Zero));
        w.WriteEndArray();
        Pose(w, "modelFinishPose", f.Name, Figure.FinishPosition, Vector3.Zero, new Vector3(Figure.FinishScale));
        Pose(w, "modelOriPose", f.Name, Figure.StartPosition, Vector3.Zero, Vector3.One);
        w.WriteStartArray("meshOriPoses");
        // Same loop order as meshPoses, so entry i in both arrays is the same piece.
        foreach (var p in f.Pieces) Pose(w, null, p.Name, p.Position, Vector3.Zero, Vector3.One);
        w.WriteEndArray();
        w.WriteEndObject();
    }, indented: false);

    public static byte[] RoomList(IReadOnlyList<Catalogue.Room> rooms) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("HallRoom");
        foreach (var r in rooms)
        {
            w.WriteStartObject();
            w.WriteString("RoomHall_Name", r.Name);
            w.WriteNumber("RoomHall_Star", r.Stars);
            w.WriteStartArray("RoomHall_List");
            // Figures appear by name only, the same Name that ModelCatalogue writes as
            // mainModelName.
            foreach (var f in r.Figures) w.WriteStringValue(f.Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>The configuration document: a gentle free-to-play pacing.</summary>
    public static byte[] Config() => Json(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("goldNumber", 200);
        w.WriteNumber("shouldShowADS", 1);
        w.WriteNumber("interstitailInterval", 90);
        w.WriteNumber("goldReward", 150);
        w.WriteNumber("goldNumAdd", 100);
        w.WriteNumber("firstLevelShowInterstitial", 3);
        w.WriteNumber("levelSpacing", 2);
        w.WriteNumber("meshPanelShowInterstitial", 1);
        w.WriteNumber("defaultSpeed", 1);
        w.WriteNumber("mypics_content_isshow", 1);
        w.WriteString("HW_V", "0.9.0");
        w.WriteString("XM_V", "0.9.0");
        w.WriteString("Vivo_V", "0.9.0");
        w.WriteString("Oppo_V", "0.9.0");
        w.WriteEndObject();
    });

    public static byte[] NeedleCatalogue() => Json(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("PN_Data");
        // Numbering starts at 1 and follows the order of Needles.All, so inserting or moving a
        // needle changes the pn_index of those after it.
        int index = 1;
        foreach (var n in Needles.All)
        {
            w.WriteStartObject();
            w.WriteString("pn_Name", n.Name);
            w.WriteNumber("pn_Type", n.Type);
            w.WriteNumber("pn_index", index++);
            w.WriteString("pn_path", "PokingNeddle/" + n.Name);
            w.WriteNumber("pn_gold", n.Gold);
            w.WriteNumber("pn_unlockProgress", n.UnlockProgress);
            w.WritePropertyName("pn_speed");
            // At least one decimal and at most three: 1 gives "1.0", 1.25 stays "1.25". The
            // invariant culture keeps the decimal point a dot, which JSON requires.
            w.WriteRawValue(n.Speed.ToString("0.0##", CultureInfo.InvariantCulture));
            w.WritePropertyName("pn_range");
            w.WriteRawValue(n.Range.ToString("0.0##", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>The language file: a key column, then Chinese and English, tab separated; line breaks in texts as backslash-n.</summary>
    public static byte[] LanguageFile(IReadOnlyList<(string Key, string Cn, string En)> rows)
    {
        var sb = new StringBuilder();
        sb.Append("KEY\tChinese\tEnglish\n");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, cn, en) in rows)
        {
            // Keys are compared ordinally, so two that differ only in case both pass. A repeated
            // key stops the whole document rather than letting one text hide another.
            if (!seen.Add(key)) throw new InvalidOperationException("duplicate language key " + key);
            // The key is written as given, without Escape, so it must hold no tab or line break.
            sb.Append(key).Append('\t').Append(Escape(cn)).Append('\t').Append(Escape(en)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Carriage returns go first, so a CRLF ends up as one backslash-n. Tabs become spaces because
    /// a tab would start a new column.
    /// </summary>
    static string Escape(string s) => s.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", " ", StringComparison.Ordinal);
}
