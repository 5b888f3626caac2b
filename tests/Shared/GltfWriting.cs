/*
 * Builds the parts of small glTF models for tests: vertex and index accessors, materials, PNG
 * images and finished .glb bytes. Each accessor helper copies its array into a buffer view of its
 * own and returns an accessor over all of it, which the caller then attaches to a primitive of the
 * same ModelRoot.
 */
using System.Runtime.InteropServices;
using Lintora.Engine;
using SharpGLTF.Schema2;

namespace Lintora.Tests;

/// <summary>The pieces glTF models of the tests are made of, written straight through SharpGLTF's schema objects.</summary>
internal static class GltfWriting
{
    public static Accessor Vertices<T>(ModelRoot model, T[] values, SharpGLTF.Memory.AttributeFormat format) where T : struct
    {
        // Offset 0, no length and stride 0 take the whole array as tightly packed elements, so the
        // format must match T's layout: Float3 fits the 12 bytes of a Vector3.
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, values.Length, format);
        return a;
    }

    public static Accessor Positions(ModelRoot model, System.Numerics.Vector3[] values)
    {
        var a = Vertices(model, values, SharpGLTF.Memory.AttributeFormat.Float3);
        // glTF requires minimum and maximum bounds on position accessors.
        a.UpdateBounds();
        return a;
    }

    public static Accessor Indices(ModelRoot model, int[] values)
    {
        // Widened to uint to match UNSIGNED_INT below, four bytes per index.
        var u = values.Select(v => (uint)v).ToArray();
        var view = model.UseBufferView(MemoryMarshal.AsBytes(u.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetIndexData(view, 0, u.Length, IndexEncodingType.UNSIGNED_INT);
        return a;
    }

    public static Material Material(ModelRoot model, string name, System.Numerics.Vector4 color)
    {
        var m = model.CreateMaterial(name);
        // This creates the BaseColor channel; without it FindChannel would return null.
        m.InitializePBRMetallicRoughness();
        var channel = m.FindChannel("BaseColor")!.Value;
        channel.Color = color;
        return m;
    }

    /// <summary>A PNG of RGBA pixels, rows from the top.</summary>
    public static byte[] Png(int w, int h, params byte[][] pixels) => ImageCodec.EncodePng(new Texture2D(w, h, pixels.SelectMany(p => p).ToArray()));

    /// <summary>The model as .glb bytes; unchecked when asked, for models the reader must refuse itself.</summary>
    public static byte[] Glb(ModelRoot model, bool validate = true)
    {
        if (validate) return model.WriteGLB().ToArray();
        using var ms = new MemoryStream();
        model.WriteGLB(ms, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        return ms.ToArray();
    }
}
