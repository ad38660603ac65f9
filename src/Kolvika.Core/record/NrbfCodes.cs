/*
 * Names the one-byte codes NrbfGraphReader branches on while it walks a stream. The three groups
 * overlap: 1 is ClassWithId, TypeString or PrimBoolean, so only a byte's position tells which
 * group applies. The format fixes the values; changing one would misread existing files.
 * PrimitiveSize tells the reader how many bytes a value takes, and its 0 sends the reader to
 * special handling or an error.
 */
namespace Kolvika;

/// <summary>Record, member-type and primitive-type codes of the MS-NRBF stream format.</summary>
internal static class NrbfCodes
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    /// <summary>
    /// Followed by the new object's id and the id whose class information it reuses, so an answer
    /// takes 1 + 4 + 4 + 4 + 1 = 14 bytes.
    /// </summary>
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembers = 2;
    public const byte ClassWithMembers = 3;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberPrimitiveTyped = 8;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    /// <summary>
    /// The count after this code is one byte; after ObjectNullMultiple it is an Int32.
    /// </summary>
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleObject = 16;
    public const byte ArraySingleString = 17;

    // Member types.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeObject = 2;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeObjectArray = 5;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    // Primitive types.
    public const byte PrimBoolean = 1;
    public const byte PrimByte = 2;
    /// <summary>
    /// Takes one to four bytes, told by the first: after 0xE2 two more follow.
    /// </summary>
    public const byte PrimChar = 3;
    /// <summary>
    /// Stored as text, so its length varies.
    /// </summary>
    public const byte PrimDecimal = 5;
    public const byte PrimDouble = 6;
    public const byte PrimInt16 = 7;
    public const byte PrimInt32 = 8;
    public const byte PrimInt64 = 9;
    public const byte PrimSByte = 10;
    public const byte PrimSingle = 11;
    public const byte PrimTimeSpan = 12;
    public const byte PrimDateTime = 13;
    public const byte PrimUInt16 = 14;
    public const byte PrimUInt32 = 15;
    public const byte PrimUInt64 = 16;

    /// <summary>Size in bytes of a fixed-size primitive, 0 for the others (PrimChar, PrimDecimal, unknown).</summary>
    public static int PrimitiveSize(byte xType) => xType switch
    {
        PrimBoolean or PrimByte or PrimSByte => 1,
        PrimInt16 or PrimUInt16 => 2,
        PrimInt32 or PrimUInt32 or PrimSingle => 4,
        PrimDouble or PrimInt64 or PrimUInt64 or PrimTimeSpan or PrimDateTime => 8,
        _ => 0,
    };

    public const string LibraryName = "Kolvika, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// The element's type name follows, closed by two brackets; Classify uses it to pick the list's
    /// shape.
    /// </summary>
    public const string ListPrefix = "System.Collections.Generic.List`1[[";
}
