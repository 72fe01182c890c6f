/*
 * Appends binary records to one in-memory stream through chained calls, so the order of calls is
 * the order of the bytes. Nothing is checked: after a class record the caller must write a value
 * for each declared member in the declared order, and must close the stream with End. Both kinds
 * of class record share ClassRecord, and text goes through String, which writes its own length
 * prefix. Because mistakes pass through unnoticed, the same calls serve for sound streams and
 * damaged ones.
 */
using System.Text;

namespace Riftball.Tests.Progression.Records;

/// <summary>
/// Writes MS-NRBF streams record by record, so tests can produce what other writers of the format
/// emit (and damaged variants) without depending on the game's own writer.
/// </summary>
internal sealed class NrbfBuilder
{
    /// <summary>
    /// These codes say how a member is declared. The codes on the next line name the primitive type
    /// itself and go into a member's additional info or an array record.
    /// </summary>
    public const byte Primitive = 0, StringType = 1, ObjectType = 2, SystemClass = 3, ClassType = 4, PrimitiveArray = 7;
    public const byte Int32Type = 8, Int64Type = 9, SingleType = 11;

    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;

    public NrbfBuilder() { _w = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true); }

    /// <summary>A member of a class record: name, binary type and its additional info (primitive type byte, class name, or (class name, library id)).</summary>
    public readonly record struct Member(string name, byte binaryType, object? info = null);

    public static Member Int(string name) => new(name, Primitive, Int32Type);
    public static Member Long(string name) => new(name, Primitive, Int64Type);
    public static Member Float(string name) => new(name, Primitive, SingleType);
    public static Member IntArray(string name) => new(name, PrimitiveArray, Int32Type);
    /// <summary>
    /// Text and object members carry no additional info, so `info` stays null and ClassRecord
    /// writes nothing for them.
    /// </summary>
    public static Member Text(string name) => new(name, StringType);
    public static Member Object(string name) => new(name, ObjectType);
    public static Member SystemClassMember(string name, string className) => new(name, SystemClass, className);

    public NrbfBuilder Header(int rootId = 1)
    {
        // After the record type byte come the root id, the header id and the format version 1.0,
        // each as a 32-bit integer. The root id defaults to 1, which is why the record under test
        // is given id 1.
        _w.Write((byte)0x00); _w.Write(rootId); _w.Write(-1); _w.Write(1); _w.Write(0);
        return this;
    }

    public NrbfBuilder Library(int id, string name)
    {
        _w.Write((byte)0x0C); _w.Write(id); String(name);
        return this;
    }

    public NrbfBuilder Class(int id, string className, int libraryId, params Member[] members) =>
        ClassRecord(0x05, id, className, libraryId, members);

    public NrbfBuilder SystemClassRecord(int id, string className, params Member[] members) =>
        ClassRecord(0x04, id, className, null, members);

    /// <summary>
    /// The layout goes by column, not by member: all names, then all type bytes, then the
    /// additional infos. Int("a") with Text("b") gives a, b, then 0, 1, then a single 8. Writing
    /// member by member would produce a malformed record.
    /// </summary>
    private NrbfBuilder ClassRecord(byte recordType, int id, string className, int? libraryId, Member[] members)
    {
        _w.Write(recordType); _w.Write(id); String(className);
        _w.Write(members.Length);
        foreach (var m in members) String(m.name);
        foreach (var m in members) _w.Write(m.binaryType);
        foreach (var m in members)
        {
            switch (m.info)
            {
                case byte primitive: _w.Write(primitive); break;
                case string name: String(name); break;
                case ValueTuple<string, int> cls: String(cls.Item1); _w.Write(cls.Item2); break;
            }
        }
        // A system class record has no library id, so null leaves the field out entirely.
        if (libraryId is int lib) _w.Write(lib);
        return this;
    }

    /// <summary>
    /// Values of members declared as primitive stand bare in the stream, without a record type
    /// byte.
    /// </summary>
    public NrbfBuilder Int32(int value) { _w.Write(value); return this; }
    public NrbfBuilder Int64(long value) { _w.Write(value); return this; }
    public NrbfBuilder Single(float value) { _w.Write(value); return this; }

    public NrbfBuilder StringObject(int id, string value) { _w.Write((byte)0x06); _w.Write(id); String(value); return this; }
    /// <summary>
    /// For a member declared as object, the value must carry its own type. The value takes four
    /// bytes whatever `type` says, so it fits four-byte types such as Int32Type.
    /// </summary>
    public NrbfBuilder PrimitiveTyped(byte type, int value) { _w.Write((byte)0x08); _w.Write(type); _w.Write(value); return this; }
    /// <summary>
    /// Points to a record by id; that record may come later in the stream.
    /// </summary>
    public NrbfBuilder Reference(int id) { _w.Write((byte)0x09); _w.Write(id); return this; }
    public NrbfBuilder Null() { _w.Write((byte)0x0A); return this; }

    public NrbfBuilder IntArrayRecord(int id, params int[] values) => IntArrayRecordClaiming(id, values.Length, values);

    /// <summary>An int32 array record whose element count may lie about the elements that follow.</summary>
    public NrbfBuilder IntArrayRecordClaiming(int id, int claimedCount, params int[] values)
    {
        // The claimed count is written as given, even when it is negative or differs from the
        // number of values.
        _w.Write((byte)0x0F); _w.Write(id); _w.Write(claimedCount); _w.Write(Int32Type);
        foreach (int v in values) _w.Write(v);
        return this;
    }

    public NrbfBuilder End() { _w.Write((byte)0x0B); return this; }

    public NrbfBuilder Raw(params byte[] bytes) { _w.Write(bytes); return this; }

    /// <summary>
    /// Adds no end record, so a stream that stops early can be taken out as it is.
    /// </summary>
    public byte[] ToArray() { _w.Flush(); return _stream.ToArray(); }

    /// <summary>Header and a library, the start of every stream below.</summary>
    public static NrbfBuilder Start(string library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null") =>
        new NrbfBuilder().Header().Library(2, library);

    private void String(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        uint length = (uint)utf8.Length;
        // The length counts UTF-8 bytes, not characters, and is written seven bits at a time,
        // lowest first, with the top bit set while more follow. A length of 200 becomes 0xC8 0x01.
        while (length >= 0x80) { _w.Write((byte)(length | 0x80)); length >>= 7; }
        _w.Write((byte)length);
        _w.Write(utf8);
    }
}
