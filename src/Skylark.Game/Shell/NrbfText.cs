using System.Text;

namespace Skylark.Game.Shell;

/// <summary>
/// Writes one text as the root of a binary object-graph stream (MS-NRBF), byte for byte as the earlier build's
/// serialiser did, and hands back the serialiser's whole buffer storage the way the earlier build encoded it:
/// the storage starts at 256 bytes on the first write and, whenever a write needs more room, grows to the largest
/// of the size needed, 256 and twice the old size; bytes past the end of the stream are zero.
/// </summary>
public static class NrbfText
{
    private const byte SerializedStreamHeader = 0;
    private const byte BinaryObjectString = 6;
    private const byte MessageEnd = 11;

    /// <summary>The stream alone: header (root 1, header −1, version 1.0), the string record (object 1), message end.</summary>
    public static byte[] Write(string text)
    {
        var buffer = new GrowingBuffer();
        WriteTo(buffer, text);
        return buffer.Written();
    }

    /// <summary>The stream inside its whole buffer storage (256 bytes for any short text).</summary>
    public static byte[] WriteWithStorage(string text)
    {
        var buffer = new GrowingBuffer();
        WriteTo(buffer, text);
        return buffer.Storage();
    }

    private static void WriteTo(GrowingBuffer b, string text)
    {
        b.WriteByte(SerializedStreamHeader);
        b.WriteInt32(1);  // root object id
        b.WriteInt32(-1); // header id
        b.WriteInt32(1);  // major version
        b.WriteInt32(0);  // minor version
        b.WriteByte(BinaryObjectString);
        b.WriteInt32(1);  // object id
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        uint length = (uint)utf8.Length;
        while (length >= 0x80)
        {
            b.WriteByte((byte)(length | 0x80));
            length >>= 7;
        }
        b.WriteByte((byte)length);
        // The text goes to the buffer in one write, as the serialiser wrote it: pieces would grow the storage
        // differently (to 512 and then 1024 where one write grows it to the exact size first).
        b.Write(utf8);
        b.WriteByte(MessageEnd);
    }

    /// <summary>A byte buffer with the earlier build's storage growth.</summary>
    private sealed class GrowingBuffer
    {
        private byte[] _storage = [];
        private int _length;

        public void WriteByte(byte v) => Write([v]);

        public void WriteInt32(int v)
        {
            Span<byte> four = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(four, v);
            Write(four);
        }

        public void Write(ReadOnlySpan<byte> bytes)
        {
            int needed = _length + bytes.Length;
            if (needed > _storage.Length)
            {
                int size = Math.Max(Math.Max(needed, 256), _storage.Length * 2);
                Array.Resize(ref _storage, size);
            }
            bytes.CopyTo(_storage.AsSpan(_length));
            _length = needed;
        }

        public byte[] Written() => _storage.AsSpan(0, _length).ToArray();
        public byte[] Storage() => (byte[])_storage.Clone();
    }
}
