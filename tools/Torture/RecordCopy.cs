namespace Kunaido.Torture;

/// <summary>One saved state of the user record: its generation and its file checksum, as the game logs them.</summary>
public readonly record struct RecordCopy(long Generation, string Crc)
{
    public override string ToString() => $"generation {Generation} ({Crc})";
}
