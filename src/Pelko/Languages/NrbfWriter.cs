using System.Text;

namespace Pelko.Languages;

/// <summary>
/// Writes the few [MS-NRBF] records a flat class record needs: the stream header, a library, a class with its
/// member names and types, inline primitive values, strings, nulls and the message end. Little-endian throughout;
/// names and strings are UTF-8 with a 7-bit-encoded length, as the format wants.
/// </summary>
internal sealed class NrbfWriter(Stream output) : IDisposable
{
    /// <summary>Record types of the format.</summary>
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;

    /// <summary>Binary types of members.</summary>
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;

    /// <summary>Primitive types.</summary>
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;

    private readonly BinaryWriter _writer = new(output, new UTF8Encoding(false), leaveOpen: true);

    public void Header(int rootId, int headerId)
    {
        _writer.Write(SerializedStreamHeader);
        _writer.Write(rootId);
        _writer.Write(headerId);
        _writer.Write(1); // major version
        _writer.Write(0); // minor version
    }

    public void Library(int libraryId, string name)
    {
        _writer.Write(BinaryLibrary);
        _writer.Write(libraryId);
        _writer.Write(name);
    }

    /// <summary>The class record head; each member is a string member or a primitive of the given primitive type.</summary>
    public void Class(int objectId, string name, int libraryId, IReadOnlyList<(string Name, byte? Primitive)> members)
    {
        _writer.Write(ClassWithMembersAndTypes);
        _writer.Write(objectId);
        _writer.Write(name);
        _writer.Write(members.Count);
        foreach (var m in members) _writer.Write(m.Name);
        foreach (var m in members) _writer.Write(m.Primitive is null ? BinaryTypeString : BinaryTypePrimitive);
        foreach (var m in members)
            if (m.Primitive is { } primitive) _writer.Write(primitive);
        _writer.Write(libraryId);
    }

    public void Int32(int value) => _writer.Write(value);

    public void Boolean(bool value) => _writer.Write(value);

    /// <summary>A string member's value: the string as its own record, or a null record.</summary>
    public void String(int objectId, string? value)
    {
        if (value is null)
        {
            _writer.Write(ObjectNull);
            return;
        }
        _writer.Write(BinaryObjectString);
        _writer.Write(objectId);
        _writer.Write(value);
    }

    public void End() => _writer.Write(MessageEnd);

    public void Dispose() => _writer.Dispose();
}
