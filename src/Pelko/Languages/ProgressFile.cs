using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text;

namespace Pelko.Languages;

/// <summary>
/// The progress file's bytes: one [MS-NRBF] message whose root is the class record "UserData" with its seven
/// members. Written with our own writer, read with the safe decoder, which builds no objects from the payload.
/// </summary>
internal static class ProgressFile
{
    public const string FileName = "playerInfo.dat";

    /// <summary>A progress file is a few hundred bytes; anything far larger is not ours.</summary>
    public const int MaxLength = 64 * 1024;

    /// <summary>Above this an ending count cannot be a real book's, and the record is refused.</summary>
    public const int MaxEndingCount = 1000;

    private const string ClassName = "UserData";
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int EndingStringId = 3;

    /// <summary>The member names and types, in their order in the file; a null type is the string member.</summary>
    internal static readonly (string Name, byte? Primitive)[] Members =
    [
        ("ENDING_COUNTER", NrbfWriter.PrimitiveInt32),
        ("isInitiated", NrbfWriter.PrimitiveBoolean),
        ("clearedPage", NrbfWriter.PrimitiveInt32),
        ("nextPage", NrbfWriter.PrimitiveInt32),
        ("isRetrial", NrbfWriter.PrimitiveBoolean),
        ("endingString", null),
        ("ENDING_BASE", NrbfWriter.PrimitiveInt32),
    ];

    /// <summary>The module named in the library record: the assembly that holds the record type.</summary>
    internal static readonly string LibraryName = typeof(UserData).Assembly.GetName().Name ?? "Pelko";

    public static byte[] Write(UserData data)
    {
        using var bytes = new MemoryStream();
        using (var w = new NrbfWriter(bytes))
        {
            w.Header(RootId, -1);
            w.Library(LibraryId, LibraryName);
            w.Class(RootId, ClassName, LibraryId, Members);
            w.Int32(data.ENDING_COUNTER);
            w.Boolean(data.isInitiated);
            w.Int32(data.clearedPage);
            w.Int32(data.nextPage);
            w.Boolean(data.isRetrial);
            w.String(EndingStringId, data.endingString);
            w.Int32(data.ENDING_BASE);
            w.End();
        }
        return bytes.ToArray();
    }

    /// <summary>Reads a record; throws <see cref="InvalidDataException"/> saying why when the bytes are not one.</summary>
    public static UserData Read(byte[] bytes)
    {
        if (bytes.Length > MaxLength) throw new InvalidDataException($"{bytes.Length} bytes is too long for a progress file");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) throw new InvalidDataException("it does not start with a serialisation header");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
                                      or DecoderFallbackException or ArgumentException or IOException)
        {
            throw new InvalidDataException($"it is not a readable serialised message ({e.Message})");
        }
        if (root is not ClassRecord record || record.TypeName.FullName != ClassName)
            throw new InvalidDataException($"its root is {root.TypeName.FullName}, not a {ClassName} record");
        var names = record.MemberNames.ToArray();
        if (!names.SequenceEqual(Members.Select(m => m.Name)))
            throw new InvalidDataException($"its members are {string.Join(", ", names)}, not those of a {ClassName} record");

        var data = new UserData
        {
            ENDING_COUNTER = Value<int>(record, "ENDING_COUNTER"),
            isInitiated = Value<bool>(record, "isInitiated"),
            clearedPage = Value<int>(record, "clearedPage"),
            nextPage = Value<int>(record, "nextPage"),
            isRetrial = Value<bool>(record, "isRetrial"),
            endingString = record.GetRawValue("endingString") switch
            {
                null => null,
                string s => s,
                var other => throw WrongType("endingString", other),
            },
            ENDING_BASE = Value<int>(record, "ENDING_BASE"),
        };
        if (data.ENDING_COUNTER is < 0 or > MaxEndingCount)
            throw new InvalidDataException($"its ending count {data.ENDING_COUNTER} is out of range");
        return data;
    }

    private static T Value<T>(ClassRecord record, string member) where T : struct =>
        record.GetRawValue(member) is T value ? value : throw WrongType(member, record.GetRawValue(member));

    private static InvalidDataException WrongType(string member, object? value) =>
        new($"its member {member} holds {(value is null ? "null" : value.GetType().Name)}, not a {typeof(UserData).GetField(member, BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType.Name}");
}
