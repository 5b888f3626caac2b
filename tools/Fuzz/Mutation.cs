using System.Text;

namespace Lintora.Fuzz;

/// <summary>The ways an input is damaged: the byte-level ones for every format, the token ones aimed at text readers.</summary>
public enum MutationKind
{
    FlipBit,
    SetByte,
    Truncate,
    DeleteBlock,
    DuplicateBlock,
    Splice,
    HugeLength,
    InvalidUtf8,
    InsertToken,
    ReplaceValue,
    DeepNesting,
    LoneSurrogate,
}

/// <summary>One damage at a place; places and sizes are fractions of the input so that shrinking keeps them meaningful.</summary>
public readonly record struct Mutation(MutationKind Kind, uint At, uint Size, int Pick)
{
    /// <summary>Texts that readers meet in hostile documents: huge and odd numbers, wrong types, lone surrogates.</summary>
    public static readonly string[] Tokens =
    [
        "1e999999", "-1e999999", "99999999999999999999999", "-2147483649", "2147483648", "NaN", "Infinity", "-Infinity",
        "\"NaN\"", "\"Infinity\"", "null", "true", "{}", "[]", "\"\"", "\"x\"", "-0", "0.0000000000000000000001",
        "\"\\ud800\"", "\"\\udc00\\ud800\"", "\\ud800", "\"\\u0000\"", "\"" + new string('a', 70000) + "\"",
        "{\"data\":", "\"data\"", "]", "}", ",", ":", "\"\\", "/*", "//", "\uFEFF",
    ];

    /// <summary>Byte sequences that are not UTF-8: stray continuation bytes, overlong forms, encoded surrogates, cut sequences.</summary>
    public static readonly byte[][] BadUtf8 =
    [
        [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE4, 0xB8], [0xFF, 0xFE], [0xC3],
    ];

    /// <summary>Four-byte values that look like lengths and counts to a binary reader.</summary>
    static readonly uint[] HugeValues = [0x7FFFFFFF, 0xFFFFFFFF, 0x80000000, 0xE0000014, 0x40000000, 0x00FFFFFF];

    /// <summary>The input with every mutation applied in order.</summary>
    public static byte[] Apply(byte[] seed, IReadOnlyList<Mutation> mutations, IReadOnlyList<byte[]> others)
    {
        var data = new List<byte>(seed);
        foreach (var m in mutations) m.ApplyTo(data, others);
        return data.ToArray();
    }

    int Place(int length) => length == 0 ? 0 : (int)(At % (uint)(length + 1));

    int Span(int length, int from) => Math.Min(length - from, 1 + (int)(Size % 64u) * (1 + (int)(Size >> 24) % 16));

    void ApplyTo(List<byte> data, IReadOnlyList<byte[]> others)
    {
        int at = Place(data.Count);
        switch (Kind)
        {
            case MutationKind.FlipBit:
                if (data.Count > 0) data[at % data.Count] ^= (byte)(1 << (Pick & 7));
                break;
            case MutationKind.SetByte:
                if (data.Count > 0) data[at % data.Count] = (byte)(Pick & 3) switch { 0 => 0, 1 => 0xFF, 2 => 0x7F, _ => 0x80 };
                break;
            case MutationKind.Truncate:
                data.RemoveRange(at, data.Count - at);
                break;
            case MutationKind.DeleteBlock:
                data.RemoveRange(at, Span(data.Count, at));
                break;
            case MutationKind.DuplicateBlock:
                {
                    int n = Span(data.Count, at);
                    var block = data.GetRange(at, n);
                    for (int i = 0; i < 1 + (Pick & 15); i++) data.InsertRange(at, block);
                    break;
                }
            case MutationKind.Splice:
                {
                    if (others.Count == 0) break;
                    var other = others[(Pick & int.MaxValue) % others.Count];
                    int from = other.Length == 0 ? 0 : (int)(Size % (uint)other.Length);
                    int n = Math.Min(other.Length - from, 1 + (int)(Size >> 20));
                    data.InsertRange(at, other.AsSpan(from, n).ToArray());
                    break;
                }
            case MutationKind.HugeLength:
                {
                    uint v = HugeValues[(Pick & int.MaxValue) % HugeValues.Length];
                    for (int i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = (byte)(v >> (8 * i));
                    break;
                }
            case MutationKind.InvalidUtf8:
                data.InsertRange(at, BadUtf8[(Pick & int.MaxValue) % BadUtf8.Length]);
                break;
            case MutationKind.InsertToken:
                data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[(Pick & int.MaxValue) % Tokens.Length]));
                break;
            case MutationKind.ReplaceValue:
                {
                    // From a value's start (after ':' or '[' or ',') to its end, so a number becomes a string, an object a list...
                    int start = data.FindIndex(at, b => b is (byte)':' or (byte)'[' or (byte)',');
                    if (start < 0) break;
                    int end = data.FindIndex(start + 1, b => b is (byte)',' or (byte)'}' or (byte)']');
                    if (end < 0) end = data.Count;
                    data.RemoveRange(start + 1, end - start - 1);
                    data.InsertRange(start + 1, Encoding.UTF8.GetBytes(Tokens[(Pick & int.MaxValue) % Tokens.Length]));
                    break;
                }
            case MutationKind.LoneSurrogate:
                {
                    // Inside a string, where a reader that takes the escape as text meets half a character.
                    int quote = data.IndexOf((byte)'"', at);
                    if (quote < 0) break;
                    data.InsertRange(quote + 1, Encoding.ASCII.GetBytes((Pick & 1) == 0 ? "\\ud800" : "\\udfff\\ud83d"));
                    break;
                }
            case MutationKind.DeepNesting:
                {
                    int depth = 64 << (Pick & 7);
                    char open = (Pick & 8) == 0 ? '[' : '{';
                    string text = open == '[' ? new string('[', depth) + new string(']', depth)
                        : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                    data.InsertRange(at, Encoding.UTF8.GetBytes(text));
                    break;
                }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Kind}@{At}/{Size}/{Pick}";
}
