/*
 * Drives one bone's rotation, position or scale from keys stored relative to the set-up pose.
 * Apply blends from whatever the bone holds now, so with a partial alpha the result depends on
 * what was written before it. FadeToSetup blends back in the same way, while Reset jumps there.
 * Only the local pose changes; the skeleton's UpdateWorldTransform has to run afterwards for the
 * bone to move.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>Rotation (degrees added to the set-up), translation (offset from it) or scale (factor on it) of a bone.</summary>
internal sealed class BoneTimeline : Timeline
{
    internal readonly int boneIndex;
    internal readonly BoneTimelineKind kind;

    /// <summary>
    /// Rotate has one value per key, the other kinds two (x, then y), matching the component
    /// numbers passed to Value.
    /// </summary>
    internal BoneTimeline(int boneIndex, BoneTimelineKind kind, float[] times, float[] values, byte[] curves, float[]? bezier)
        : base(times, values, kind == BoneTimelineKind.Rotate ? 1 : 2, curves, bezier)
    {
        this.boneIndex = boneIndex;
        this.kind = kind;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[boneIndex];
        var setup = bone.Data;
        switch (kind)
        {
            case BoneTimelineKind.Rotate:
                float target = setup.Rotation + Value(time, 0);
                // Stored unwrapped: a target of 370 stays 370.
                if (alpha >= 1f) bone.Rotation = target;
                else
                {
                    // The short way round, so a fade from 170° to -170° turns 20°, not 340°.
                    float delta = target - bone.Rotation;
                    // Here -340 / 360 rounds to -1, so delta becomes 20, and alpha 0.5 leaves the
                    // bone at 180.
                    delta -= 360f * MathF.Round(delta / 360f);
                    bone.Rotation += delta * alpha;
                }
                break;
            case BoneTimelineKind.Translate:
                bone.X = Mix(bone.X, setup.X + Value(time, 0), alpha);
                bone.Y = Mix(bone.Y, setup.Y + Value(time, 1), alpha);
                break;
            case BoneTimelineKind.Scale:
                // The key is a factor: set-up 2 and value 1.5 aim at 3, so from 2 at alpha 0.5 the
                // scale becomes 2.5.
                bone.ScaleX = Mix(bone.ScaleX, setup.ScaleX * Value(time, 0), alpha);
                bone.ScaleY = Mix(bone.ScaleY, setup.ScaleY * Value(time, 1), alpha);
                break;
        }
    }

    private static float Mix(float current, float target, float alpha) => alpha >= 1f ? target : current + (target - current) * alpha;

    internal override int PropertyId => BoneProperty(boneIndex, (int)kind);

    internal override void FadeToSetup(Skeleton skeleton, float alpha)
    {
        var bone = skeleton.Bones[boneIndex];
        var setup = bone.Data;
        switch (kind)
        {
            case BoneTimelineKind.Rotate:
                float delta = setup.Rotation - bone.Rotation;
                delta -= 360f * MathF.Round(delta / 360f);
                // A full fade can end whole turns away from the set-up number: from 370 to 0,
                // delta wraps to -10 and the bone stops at 360, which looks the same.
                bone.Rotation += delta * Math.Clamp(alpha, 0f, 1f);
                break;
            case BoneTimelineKind.Translate:
                bone.X = Mix(bone.X, setup.X, alpha);
                bone.Y = Mix(bone.Y, setup.Y, alpha);
                break;
            case BoneTimelineKind.Scale:
                bone.ScaleX = Mix(bone.ScaleX, setup.ScaleX, alpha);
                bone.ScaleY = Mix(bone.ScaleY, setup.ScaleY, alpha);
                break;
        }
    }

    /// <summary>
    /// Touches only the fields of this kind, so the bone's other timelines keep their effect.
    /// </summary>
    internal override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[boneIndex];
        var setup = bone.Data;
        switch (kind)
        {
            case BoneTimelineKind.Rotate: bone.Rotation = setup.Rotation; break;
            case BoneTimelineKind.Translate: bone.X = setup.X; bone.Y = setup.Y; break;
            case BoneTimelineKind.Scale: bone.ScaleX = setup.ScaleX; bone.ScaleY = setup.ScaleY; break;
        }
    }
}
