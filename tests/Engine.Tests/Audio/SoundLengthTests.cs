/*
 * Checks that a sound's length in seconds can be read from its bytes without decoding it. The
 * files come from SoundFixtures, apart from a few byte sequences written out here. WAV lengths
 * follow from the frames present and the rate, Ogg lengths from the final granule position. Input
 * that is no sound must give null, which differs from a valid sound of length zero.
 */
namespace Lintora.Engine.Tests.Audio;

public sealed class SoundLengthTests
{
    /// <summary>
    /// The length is frames over rate, such as 12000 / 48000 = 0.25. That row also puts an
    /// odd-sized chunk before the format, which the reader must step over with its padding byte.
    /// Zero frames give 0, not null.
    /// </summary>
    [Theory]
    [InlineData(44100, 2, 16, 44100, false, 1.0)]
    [InlineData(22050, 1, 8, 11025, false, 0.5)]
    [InlineData(48000, 2, 24, 12000, true, 0.25)]
    [InlineData(8000, 1, 16, 0, false, 0.0)]
    public void A_wav_length_comes_from_its_header(int rate, int channels, int bits, int frames, bool extraChunk, double seconds) =>
        Assert.Equal(seconds, SoundLength.OfWav(SoundFixtures.Wav(rate, channels, bits, frames, extraChunk))!.Value, 4);

    /// <summary>
    /// The 4000 frames present at 8000 Hz last 0.5 s, whatever the header claims.
    /// </summary>
    [Fact]
    public void A_wav_that_declares_more_data_than_it_holds_lasts_as_long_as_its_data() =>
        Assert.Equal(0.5, SoundLength.OfWav(SoundFixtures.Wav(8000, 1, 16, 4000, declaredDataSize: 0xFFFFFFFF))!.Value, 4);

    [Fact]
    public void An_ogg_length_comes_from_the_last_granule_position()
    {
        // Granules are running totals, so only the last counts: 110250 / 44100 = 2.5. For Opus
        // below, (48312 - 312) / 48000 = 1.
        Assert.Equal(2.5, SoundLength.OfOgg(SoundFixtures.OggVorbis(44100, 44100, 88200, 110250))!.Value, 4);
        // Opus counts 48 kHz samples and starts after its pre-skip.
        Assert.Equal(1.0, SoundLength.OfOgg(SoundFixtures.OggOpus(312, 24000, 48312))!.Value, 4);
        // Header pages only: a sound of no length, not a broken file.
        Assert.Equal(0.0, SoundLength.OfOgg(SoundFixtures.OggVorbis(44100))!.Value, 4);
    }

    [Fact]
    public void An_ogg_with_a_damaged_page_in_the_middle_still_finds_its_last_page()
    {
        var ogg = SoundFixtures.OggVorbis(44100, 44100, 88200, 132300);
        // The search starts at 1 to pass over the first page's own mark; adding 1 turns the result
        // back into an index into the whole array.
        int second = ogg.AsSpan(1).IndexOf("OggS"u8) + 1;
        ogg[second + 1] = (byte)'X'; // break the comment page's capture pattern
        Assert.Equal(3.0, SoundLength.OfOgg(ogg)!.Value, 4);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("riff without fmt")]
    [InlineData("ogg of an unknown codec")]
    public void A_file_that_is_not_a_sound_has_no_length(string kind)
    {
        // Each input goes to both readers. The last is a well-formed page with one 8-byte segment,
        // so it has to be turned down for its codec name and not for its structure.
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "hello, this is not a sound file"u8.ToArray(),
            "riff without fmt" => [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 4, 0, 0, 0, 1, 2, 3, 4],
            _ => [.. "OggS"u8, .. new byte[22], 1, 8, .. "FLACxxxx"u8],
        };
        Assert.Null(SoundLength.OfWav(data));
        Assert.Null(SoundLength.OfOgg(data));
    }
}
