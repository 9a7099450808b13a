/*
 * Picks which pose fields a BoneTimeline writes; its number enters PropertyId.
 */
namespace Kunaido.Engine.Skeleton;

internal enum BoneTimelineKind { Rotate, Translate, Scale }
