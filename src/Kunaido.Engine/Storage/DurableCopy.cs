namespace Kunaido.Engine.Storage;

/// <summary>The copy a <see cref="DurableFile"/> load chose, already put in place as the record.</summary>
public sealed record DurableCopy(byte[] Bytes, long Generation, DurableSource Source);
