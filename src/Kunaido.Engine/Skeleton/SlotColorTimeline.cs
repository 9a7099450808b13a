/*
 * Writes keyed colours into one slot, with the stride (4 or 1) deciding whether the whole colour
 * or just alpha is touched. Apply moves the slot towards the interpolated key, while FadeToSetup
 * and Reset move it partly or fully back to the slot data's colour.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>A slot's colour (four components) or only its alpha (one).</summary>
internal sealed class SlotColorTimeline : Timeline
{
    internal readonly int slotIndex;

    internal SlotColorTimeline(int slotIndex, bool alphaOnly, float[] times, float[] values, byte[] curves, float[]? bezier)
        : base(times, values, alphaOnly ? 1 : 4, curves, bezier) => this.slotIndex = slotIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[slotIndex];
        // Values are packed by key, so key 2's alpha is values[11] with stride 4 but values[2]
        // with stride 1.
        var target = stride == 1
            ? slot.Color.WithAlpha(Value(time, 0))
            : new Color(Value(time, 0), Value(time, 1), Value(time, 2), Value(time, 3));
        slot.Color = alpha >= 1f ? target : Color.Lerp(slot.Color, target, alpha);
    }

    // Colour and alpha keys write the same colour.
    internal override int PropertyId => SlotProperty(slotIndex, 1);

    internal override void FadeToSetup(Skeleton skeleton, float alpha)
    {
        var slot = skeleton.Slots[slotIndex];
        // Keeping the slot's current red, green and blue in the goal makes the blend below change
        // alpha alone.
        var setup = stride == 1 ? slot.Color.WithAlpha(slot.Data.Color.a) : slot.Data.Color;
        slot.Color = Color.Lerp(slot.Color, setup, alpha);
    }

    internal override void Reset(Skeleton skeleton)
    {
        var slot = skeleton.Slots[slotIndex];
        slot.Color = stride == 1 ? slot.Color.WithAlpha(slot.Data.Color.a) : slot.Data.Color;
    }
}
