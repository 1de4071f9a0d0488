using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Skylark.Game.Shell;

/// <summary>The earlier build's saved level data is not the list of level records it should be.</summary>
public sealed class LegacyDataException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the earlier build's saved level list: a binary object-graph stream (MS-NRBF) whose root is a generic
/// list of "LevelDataStore" records, with its item array (possibly longer than its count, padded with nulls),
/// its count and its version. The decoder only reads records; it never creates a type the stream names. Anything
/// else (another root, another element type, other fields, a count that does not fit, a stream too large) is
/// refused with a <see cref="LegacyDataException"/>.
/// </summary>
public static class NrbfLevelList
{
    /// <summary>Largest stream accepted: a level list is well under a kilobyte per record.</summary>
    public const int MaxStreamBytes = 256 * 1024;
    /// <summary>Largest count or item array accepted.</summary>
    public const int MaxItems = 1024;

    private const string ListTypeName = "System.Collections.Generic.List`1";

    public static List<LegacyLevelRecord> Read(byte[] stream)
    {
        if (stream.Length > MaxStreamBytes) throw new LegacyDataException($"the level data is {stream.Length} bytes, more than the {MaxStreamBytes} accepted");
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(stream, writable: false);
            root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new LegacyDataException("the level data is not a readable object stream: " + e.Message, e);
        }
        try
        {
            return ReadList(root);
        }
        catch (LegacyDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A member of the wrong kind (a text where a count belongs, an array of numbers for the items...).
            throw new LegacyDataException("the level data does not have the shape of a level list: " + e.Message, e);
        }
    }

    private static List<LegacyLevelRecord> ReadList(SerializationRecord root)
    {
        if (root is not ClassRecord list || !IsLevelList(list.TypeName))
            throw new LegacyDataException($"the level data holds {Describe(root)}, not a list of {LegacyLevelRecord.StreamTypeName} records");
        foreach (string member in (string[])["_items", "_size"])
            if (!list.HasMember(member)) throw new LegacyDataException($"the level list has no \"{member}\"");
        int count = list.GetInt32("_size");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            throw new LegacyDataException("the level list's items are not an array of records");
        int length = items.Length;
        if (length > MaxItems) throw new LegacyDataException($"the level list's item array holds {length} entries, more than the {MaxItems} accepted");
        if (count < 0 || count > length) throw new LegacyDataException($"the level list's count {count} does not fit its {length} items");
        var array = items.GetArray(allowNulls: true);
        var result = new List<LegacyLevelRecord>(count);
        for (int i = 0; i < count; i++)
        {
            if (array[i] is not ClassRecord r || r.TypeName.FullName != LegacyLevelRecord.StreamTypeName)
                throw new LegacyDataException($"item {i} of the level list is {Describe(array[i])}, not a {LegacyLevelRecord.StreamTypeName} record");
            if (!r.MemberNames.SequenceEqual(LegacyLevelRecord.FieldNames))
                throw new LegacyDataException($"item {i} of the level list has the fields {string.Join(", ", r.MemberNames)}");
            result.Add(new LegacyLevelRecord(r.GetBoolean("HasCompleted"), r.GetInt32("TotalAttempts"), r.GetInt32("TotalFails"),
                r.GetInt32("StarsUnlocked"), r.GetSingle("TotalTimePlayed"), r.GetInt32("TotalMoneyEarned")));
        }
        return result;
    }

    private static bool IsLevelList(TypeName t)
    {
        if (!t.IsConstructedGenericType) return false;
        if (t.GetGenericTypeDefinition().FullName != ListTypeName) return false;
        var args = t.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == LegacyLevelRecord.StreamTypeName;
    }

    private static string Describe(SerializationRecord? r) => r switch
    {
        null => "nothing",
        ClassRecord c => $"a \"{c.TypeName.FullName}\"",
        _ => $"a {r.RecordType} record",
    };
}
