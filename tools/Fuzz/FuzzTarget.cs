namespace Lintora.Fuzz;

/// <summary>A reader under fuzzing: the inputs it starts from, how it is called, and what it may do with a bad input.</summary>
public sealed class FuzzTarget
{
    /// <summary>Short name, used on the command line.</summary>
    public required string Name { get; init; }

    /// <summary>Good inputs the mutations start from (packaged files, or files the reader's own writer made).</summary>
    public required IReadOnlyList<byte[]> Seeds { get; init; }

    /// <summary>Feeds one input to the reader. It must end in the reader's defined state, whatever the bytes.</summary>
    public required Action<byte[]> Read { get; init; }

    /// <summary>The exceptions that are the reader's documented way of saying "not usable"; anything else is a fault.</summary>
    public Func<Exception, bool> Documented { get; init; } = _ => false;

    /// <summary>At most this many bytes may be allocated for one input of the given length.</summary>
    public Func<int, long> AllocationBound { get; init; } = length => 32L * 1024 * 1024 + 64L * length;

    /// <summary>Repairs what the format protects after the damage (a checksum), so the damage reaches the parser behind it.</summary>
    public Func<byte[], byte[]>? Seal { get; init; }

    /// <summary>True when the token mutations (numbers, surrogates, nesting) fit the format.</summary>
    public bool IsText { get; init; }
}
