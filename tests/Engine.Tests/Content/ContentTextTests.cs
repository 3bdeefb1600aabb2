/*
 * Compares ContentLibrary.ReadCappedText with a StreamReader that detects byte order marks, so the
 * framework's reader sets the expected text and no decoded strings are kept here. Each case writes
 * its raw bytes to a temporary file and reads that file both ways.
 */
using System.Text;
using Hookline.Engine.Content;

namespace Hookline.Engine.Tests.Content;

/// <summary>
/// Content files are read whole and decoded as a text reader that honours byte order marks decodes
/// them: UTF-8 unless a mark says otherwise, the mark dropped, bad bytes replaced.
/// </summary>
public sealed class ContentTextTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("hookline-text-");

    /// <summary>
    /// In the broken case C3 lacks its second byte, FF is never valid and E2 82 is cut short, so
    /// each becomes a replacement character. The last case is 20,000 lines of 31 bytes, 620,000 in
    /// all.
    /// </summary>
    public static TheoryData<string, byte[]> Files() => new()
    {
        { "empty", [] },
        { "plain UTF-8", Encoding.UTF8.GetBytes("objects:\n  - name: Ünïcode ✓\n") },
        { "UTF-8 with its mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("a: 1\n")] },
        { "only a mark", [.. Encoding.UTF8.Preamble] },
        { "UTF-16", [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes("a: ✓\n")] },
        { "UTF-16, big end first", [.. Encoding.BigEndianUnicode.Preamble, .. Encoding.BigEndianUnicode.GetBytes("a: ✓\n")] },
        { "UTF-32", [.. Encoding.UTF32.Preamble, .. Encoding.UTF32.GetBytes("a: ✓\n")] },
        { "UTF-32, big end first", [0x00, 0x00, 0xFE, 0xFF, .. new UTF32Encoding(bigEndian: true, byteOrderMark: false).GetBytes("a: 1\n")] },
        { "broken UTF-8", [0x61, 0x3A, 0x20, 0xC3, 0x28, 0xFF, 0xE2, 0x82, 0x0A] },
        { "a UTF-16 text with an odd byte over", [.. Encoding.Unicode.Preamble, 0x61, 0x00, 0x62] },
        { "larger than one read", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("  - name: Piece ✓ 0123456789\n", 20_000))) },
    };

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_as_a_mark_detecting_text_reader_reads_it(string kind, byte[] bytes)
    {
        string path = Path.Combine(_folder.FullName, "file.yaml");
        File.WriteAllBytes(path, bytes);
        using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        string expected = reader.ReadToEnd();

        // Passing the case name as the message keeps a failure from printing the long texts.
        Assert.True(expected == ContentLibrary.ReadCappedText(path, "content/file.yaml"), kind);
    }
}
