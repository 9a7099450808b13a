namespace Kunaido.Engine.Storage;

/// <summary>Which copy a <see cref="DurableFile"/> load took.</summary>
public enum DurableSource { Record, UnfinishedSave, Backup }
