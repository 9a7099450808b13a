namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Skeleton data that cannot be read. The message names the file and the field path
/// ("animations.idle.bones.arm.rotate[2].time") so the author can go straight to it.
/// </summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string file, string? field, string reason, Exception? inner = null)
        : base(field == null ? $"{file}: {reason}" : $"{file}: {field}: {reason}", inner)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public string? Field { get; }
    public string Reason { get; }
}
