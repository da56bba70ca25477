using System.Formats.Nrbf;
using System.Text;
using Pelko.Languages;

namespace Pelko.Tests.Languages;

public sealed class ProgressFileTests
{
    private static readonly string[] MemberNames = ["ENDING_COUNTER", "isInitiated", "clearedPage", "nextPage", "isRetrial", "endingString", "ENDING_BASE"];

    /// <summary>
    /// A progress message laid out byte by byte as another writer of the record would: its own module name, the
    /// usual object ids, and the values ENDING_COUNTER 10, isInitiated true, clearedPage 7, nextPage 8,
    /// isRetrial true, endingString "0100000001" (or a null record), ENDING_BASE 1000.
    /// </summary>
    internal static byte[] HandLaidFixture(bool nullEndingString = false) =>
    [
        // SerializationHeaderRecord: type 0, root id 1, header id -1, version 1.0
        0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0,
        // BinaryLibrary: type 12, library id 2, name of 64 bytes
        0x0C, 0x02, 0, 0, 0, 0x40, .. Ascii("PelkoBook, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"),
        // ClassWithMembersAndTypes: type 5, object id 1, class name, member count 7
        0x05, 0x01, 0, 0, 0, 0x08, .. Ascii("UserData"), 0x07, 0, 0, 0,
        0x0E, .. Ascii("ENDING_COUNTER"),
        0x0B, .. Ascii("isInitiated"),
        0x0B, .. Ascii("clearedPage"),
        0x08, .. Ascii("nextPage"),
        0x09, .. Ascii("isRetrial"),
        0x0C, .. Ascii("endingString"),
        0x0B, .. Ascii("ENDING_BASE"),
        // binary types: five primitives, a string, a primitive
        0, 0, 0, 0, 0, 1, 0,
        // primitive types of the primitives: Int32, Boolean, Int32, Int32, Boolean, Int32
        8, 1, 8, 8, 1, 8,
        // library id 2
        0x02, 0, 0, 0,
        // values: 10, true, 7, 8, true
        0x0A, 0, 0, 0, 0x01, 0x07, 0, 0, 0, 0x08, 0, 0, 0, 0x01,
        // the string: BinaryObjectString (type 6, id 3, 10 bytes) or ObjectNull (type 10)
        .. (nullEndingString ? new byte[] { 0x0A } : [0x06, 0x03, 0, 0, 0, 0x0A, .. Ascii("0100000001")]),
        // 1000
        0xE8, 0x03, 0, 0,
        // MessageEnd
        0x0B,
    ];

    [Fact]
    public void WrittenBytesDecodeAsTheRecordWithItsSevenMembersInOrder()
    {
        var record = new UserData { ENDING_COUNTER = 10, isInitiated = true, clearedPage = 6, nextPage = 1003, isRetrial = true, endingString = "0001000001", ENDING_BASE = 1000 };
        var bytes = ProgressFile.Write(record);

        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal("UserData", root.TypeName.FullName);
        Assert.Equal(MemberNames, root.MemberNames);
        Assert.Equal(10, root.GetRawValue("ENDING_COUNTER"));
        Assert.Equal(true, root.GetRawValue("isInitiated"));
        Assert.Equal(6, root.GetRawValue("clearedPage"));
        Assert.Equal(1003, root.GetRawValue("nextPage"));
        Assert.Equal(true, root.GetRawValue("isRetrial"));
        Assert.Equal("0001000001", root.GetRawValue("endingString"));
        Assert.Equal(1000, root.GetRawValue("ENDING_BASE"));
        // Header first, the library record straight after it, the message end last.
        Assert.Equal((byte)SerializationRecordType.SerializedStreamHeader, bytes[0]);
        Assert.Equal((byte)SerializationRecordType.BinaryLibrary, bytes[17]);
        Assert.Equal((byte)SerializationRecordType.MessageEnd, bytes[^1]);
    }

    [Fact]
    public void AnAbsentEndingStringIsWrittenAsANullRecordAndReadBack()
    {
        var bytes = ProgressFile.Write(new UserData { endingString = null });
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Null(root.GetRawValue("endingString"));
        Assert.Null(ProgressFile.Read(bytes).endingString);
    }

    [Theory]
    [InlineData(false, "0100000001")]
    [InlineData(true, null)]
    public void AHandLaidMessageFromAnotherWriterLoads(bool nullEndingString, string? endingString)
    {
        var data = ProgressFile.Read(HandLaidFixture(nullEndingString));
        Assert.Equal(
            (10, true, 7, 8, true, endingString, 1000),
            (data.ENDING_COUNTER, data.isInitiated, data.clearedPage, data.nextPage, data.isRetrial, data.endingString, data.ENDING_BASE));
    }

    [Fact]
    public void OurWriterLaysOutTheSameBytesAsTheHandLaidMessageApartFromTheModuleName()
    {
        var record = new UserData { isInitiated = true, clearedPage = 7, nextPage = 8, isRetrial = true, endingString = "0100000001" };
        var ours = ProgressFile.Write(record);
        var theirs = HandLaidFixture();
        const int libraryNameStart = 17 + 6;
        var oursAfterName = ours.AsSpan(libraryNameStart + Encoding.UTF8.GetByteCount(ProgressFile.LibraryName));
        var theirsAfterName = theirs.AsSpan(libraryNameStart + 64);
        Assert.Equal(theirs.AsSpan(0, libraryNameStart - 1).ToArray(), ours.AsSpan(0, libraryNameStart - 1).ToArray());
        Assert.Equal(theirsAfterName.ToArray(), oursAfterName.ToArray());
    }

    /// <summary>Our own file and another writer's, damaged a few hundred ways: each reads as a record or is refused as no progress file.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void ADamagedFileReadsAsARecordOrIsRefused(bool handLaid, int seed)
    {
        var file = handLaid ? HandLaidFixture() : ProgressFile.Write(new UserData { ENDING_COUNTER = 3, isInitiated = true, clearedPage = 4, nextPage = 5, endingString = "0001000001", ENDING_BASE = 1000 });
        foreach (var (number, bytes) in Mutations.Of(file, 400, seed))
        {
            try
            {
                ProgressFile.Read(bytes);
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"copy {number} (seed {seed}): {e}");
            }
        }
    }

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
