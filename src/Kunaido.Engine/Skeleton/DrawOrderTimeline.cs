/*
 * Rewrites the skeleton's shared DrawOrder list in place from the key in force. An order cannot be
 * blended, so Apply ignores alpha and FadeToSetup waits until halfway before it restores the
 * slots' own order.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>Reorders the slots for drawing; a key without an order goes back to the set-up order.</summary>
internal sealed class DrawOrderTimeline : Timeline
{
    private readonly int[]?[] orders;

    internal DrawOrderTimeline(float[] times, int[]?[] orders)
        : base(times, new float[times.Length], 1, new byte[times.Length], null) => this.orders = orders;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int i = Frame(time);
        var order = i < 0 ? null : orders[i];
        var drawOrder = skeleton.DrawOrder;
        drawOrder.Clear();
        // Entries are slot indices, back to front: {2, 0, 1} draws slot 2 first. A slot left out
        // is not drawn.
        if (order == null) drawOrder.AddRange(skeleton.Slots);
        else foreach (int slot in order) drawOrder.Add(skeleton.Slots[slot]);
    }

    internal override int PropertyId => -1;

    internal override void FadeToSetup(Skeleton skeleton, float alpha)
    {
        if (alpha >= 0.5f) Reset(skeleton);
    }

    internal override void Reset(Skeleton skeleton)
    {
        skeleton.DrawOrder.Clear();
        skeleton.DrawOrder.AddRange(skeleton.Slots);
    }
}
