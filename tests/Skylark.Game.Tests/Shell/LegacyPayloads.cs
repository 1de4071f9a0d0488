using System.Text;
using Skylark.Engine.Net;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

/// <summary>
/// Saved level lists as the earlier build's serialiser laid them out, written record by record from the
/// published binary object-graph format (MS-NRBF): serialization header, binary library, the generic list as a
/// system class with members and types (_items, _size, _version), the item array as a single-dimension binary
/// array of class elements, the level records (the first with members and types, the rest by class id), null
/// padding, message end.
/// </summary>
public static class LegacyPayloads
{
    public const string Key = "Q7m#Lp2vXe9!Rk"; // 14 code units, as the builds use
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ListType = "System.Collections.Generic.List`1[[LevelDataStore, " + Library + "]]";

    public static LegacyLevelRecord Level(bool completed, int attempts = 3, int stars = 2) => new(completed, attempts, 1, stars, 61.5f, 40);

    /// <summary>20 levels: the listed indexes completed, the rest not.</summary>
    public static LegacyLevelRecord[] Levels(params int[] completed) =>
        Enumerable.Range(0, 20).Select(i => Level(completed.Contains(i), attempts: i + 1, stars: i % 5)).ToArray();

    /// <param name="capacity">length of the item array (at least the count); the rest are null entries</param>
    /// <param name="inline">records written inside the array instead of referenced from it</param>
    public static byte[] List(IReadOnlyList<LegacyLevelRecord> records, int? capacity = null, bool inline = false, int? size = null,
        string listType = ListType, string recordType = "LevelDataStore")
    {
        int length = capacity ?? records.Count;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);          // SerializedStreamHeader
        w.Write((byte)12); w.Write(2); w.Write(Library);                               // BinaryLibrary 2
        w.Write((byte)4); w.Write(1); w.Write(listType); w.Write(3);                   // SystemClassWithMembersAndTypes, object 1
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write((byte)4); w.Write((byte)0); w.Write((byte)0);                          // Class, Primitive, Primitive
        w.Write(recordType + "[]"); w.Write(2); w.Write((byte)8); w.Write((byte)8);   // ClassTypeInfo; Int32; Int32
        w.Write((byte)9); w.Write(3);                                                  // _items: MemberReference to 3
        w.Write(size ?? records.Count); w.Write(records.Count + 7);                    // _size, _version
        w.Write((byte)7); w.Write(3); w.Write((byte)0); w.Write(1); w.Write(length);   // BinaryArray 3, Single, rank 1
        w.Write((byte)4); w.Write(recordType); w.Write(2);                             // of Class elements, library 2
        int nextId = 4;
        if (inline) for (int i = 0; i < records.Count; i++) WriteRecord(w, records[i], nextId++, recordType);
        else for (int i = 0; i < records.Count; i++) { w.Write((byte)9); w.Write(4 + i); } // MemberReference
        int nulls = length - records.Count;
        if (nulls == 1) w.Write((byte)10);                                             // ObjectNull
        else if (nulls > 255) { w.Write((byte)14); w.Write(nulls); }                   // ObjectNullMultiple
        else if (nulls > 1) { w.Write((byte)13); w.Write((byte)nulls); }               // ObjectNullMultiple256
        if (!inline) for (int i = 0; i < records.Count; i++) WriteRecord(w, records[i], nextId++, recordType);
        w.Write((byte)11);                                                             // MessageEnd
        return ms.ToArray();
    }

    private static void WriteRecord(BinaryWriter w, LegacyLevelRecord r, int id, string recordType)
    {
        if (id == 4)
        {
            w.Write((byte)5); w.Write(id); w.Write(recordType); w.Write(6);           // ClassWithMembersAndTypes
            foreach (var name in LegacyLevelRecord.FieldNames) w.Write(name);
            for (int i = 0; i < 6; i++) w.Write((byte)0);                              // all Primitive
            w.Write(new byte[] { 1, 8, 8, 8, 11, 8 });                                 // Boolean, Int32 ×3, Single, Int32
            w.Write(2);                                                                // library 2
        }
        else { w.Write((byte)1); w.Write(id); w.Write(4); }                            // ClassWithId, metadata of 4
        w.Write(r.HasCompleted); w.Write(r.TotalAttempts); w.Write(r.TotalFails); w.Write(r.StarsUnlocked);
        w.Write(r.TotalTimePlayed); w.Write(r.TotalMoneyEarned);
    }

    /// <summary>A stream in the serialiser's whole buffer (256 bytes doubled until it fits, zero-padded), then Base64, XOR and escaping.</summary>
    public static string Encode(byte[] stream, string key = Key)
    {
        int storage = 256;
        while (storage < stream.Length) storage *= 2;
        var padded = new byte[storage];
        stream.CopyTo(padded, 0);
        return UrlEscape.Escape(SaveTransfer.Xor(Convert.ToBase64String(padded), key));
    }

    /// <summary>Text encoded as the earlier version's settings file holds it: escaped once more.</summary>
    public static string PrefsXml(params (string Kind, string Key, string Value)[] entries)
    {
        var sb = new StringBuilder("<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n");
        foreach (var (kind, key, value) in entries)
        {
            string k = System.Security.SecurityElement.Escape(key);
            sb.Append(kind == "string"
                ? $"    <string name=\"{k}\">{System.Security.SecurityElement.Escape(value)}</string>\n"
                : $"    <{kind} name=\"{k}\" value=\"{value}\" />\n");
        }
        return sb.Append("</map>\n").ToString();
    }
}
