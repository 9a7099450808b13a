namespace Kunaido.Game.Progress;

/// <summary>
/// A record that the save store can frame. Each type writes and reads its own members explicitly; nothing
/// in a file can make the reader build a type it did not ask for.
/// </summary>
public interface ISaveRecord<TSelf> where TSelf : ISaveRecord<TSelf>
{
    /// <summary>Four bytes naming the record type in the file header.</summary>
    static abstract uint RecordTag { get; }

    /// <summary>Version of the member layout written by <see cref="Write"/>.</summary>
    static abstract ushort RecordVersion { get; }

    void Write(BinaryWriter writer);

    /// <summary>Reads a payload of the given layout version; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    static abstract TSelf Read(BinaryReader reader, ushort version);
}
