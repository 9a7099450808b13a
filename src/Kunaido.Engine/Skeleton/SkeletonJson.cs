/*
 * Turns one skeleton file's JSON text into a SkeletonData, checking names, types, ranges and
 * cross-references on the way. Read parses the text and hands the root element to a Reader made
 * for that one call, which holds the file name for messages and the SkeletonData being filled.
 * Root then reads the sections in dependency order: bones, slots, skins, animations, mixes,
 * because each section looks up names that earlier ones have added. Small typed helpers do the
 * value checks, and they carry a path such as "bones[2].x" down the calls so that an error can
 * name the field. The first fault ends the read by exception, so a caller never receives
 * half-filled data.
 */
using System.Globalization;
using System.Text.Json;

namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Reads skeleton data from JSON (docs/skeleton-format.md). Every fault throws
/// <see cref="SkeletonDataException"/> naming the file and the field; nothing unknown or malformed is
/// skipped or given a default silently.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Comments in the JSON are accepted and dropped by the parser, while a comma after the last
    /// item is a syntax error and surfaces through the JsonException path in Read.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// These lists are what CheckKeys accepts for each kind of object, and it prints them in this
    /// order in its "valid here" message. A new field must be added to its list as well as to the
    /// code that reads it, or files using it are refused as having an unknown field.
    /// </summary>
    private static readonly string[] RootKeys = ["name", "bones", "slots", "skins", "animations", "defaultMix", "mixes"];
    private static readonly string[] BoneKeys = ["name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length"];
    private static readonly string[] SlotKeys = ["name", "bone", "attachment", "color"];
    private static readonly string[] AttachmentKeys = ["parts"];
    /// <summary>
    /// The union of the fields of all shapes. ReadPart narrows it afterwards, so a field that
    /// belongs to one shape must also go into that shape's "allowed" list and into the list of
    /// shape-only fields checked there.
    /// </summary>
    private static readonly string[] PartKeys =
        ["shape", "center", "size", "radius", "cornerRadius", "rotation", "points", "color", "outlineColor", "outlineWidth", "segments"];
    private static readonly string[] AnimationKeys = ["duration", "bones", "slots", "drawOrder", "events"];
    /// <summary>
    /// ReadAnimation turns these names into kinds with a switch whose last arm catches the rest, so
    /// a name added here without an arm of its own would be read as a scale timeline.
    /// </summary>
    private static readonly string[] BoneTimelineKeys = ["rotate", "translate", "scale"];
    private static readonly string[] SlotTimelineKeys = ["attachment", "color", "alpha"];
    private static readonly string[] RotateKeys = ["time", "angle", "curve"];
    private static readonly string[] VectorKeys = ["time", "x", "y", "curve"];
    /// <summary>
    /// Has no "curve": an attachment name cannot be blended between keys, so a curve given here is
    /// reported as an unknown field. The draw order's list leaves it out for the same reason.
    /// </summary>
    private static readonly string[] AttachmentKeyKeys = ["time", "name"];
    private static readonly string[] ColorKeys = ["time", "color", "curve"];
    private static readonly string[] AlphaKeys = ["time", "alpha", "curve"];
    private static readonly string[] DrawOrderKeys = ["time", "order"];
    private static readonly string[] EventKeys = ["time", "name", "int", "float", "string"];
    private static readonly string[] MixKeys = ["from", "to", "duration"];
    /// <summary>
    /// Used only for the error text; the switch in ReadPart decides which shapes exist, so the two
    /// must be changed together.
    /// </summary>
    private static readonly string[] ShapeNames = ["rect", "circle", "roundedRect", "capsule", "polygon"];

    /// <summary>
    /// Parses skeleton JSON. <paramref name="file"/> names the source in messages; the data is named by its
    /// "name" field, else by <paramref name="name"/>, else by the file name without folder and extension.
    /// </summary>
    public static SkeletonData Read(string json, string file, string? name = null)
    {
        // A null text or a null or empty file name is a mistake of the caller, not of the data, so
        // these throw argument exceptions instead of SkeletonDataException.
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(file);
        // The JSON parser does not accept a byte order mark, which can survive at the start of
        // text loaded from a file, so one leading mark is cut off. The length test keeps the index
        // valid for an empty string, which then fails in the parser as invalid JSON.
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        JsonDocument document;
        try { document = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new SkeletonDataException(file, null, $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        // JsonElements are views into the document and stop working once it is disposed, so Root
        // must copy out whatever it keeps before it returns. Only a null name falls back to the
        // file name; an empty one is passed on and refused in Root if the JSON has no "name"
        // either.
        using (document) return new Reader(file).Root(document.RootElement, name ?? Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>
    /// Holds the state of a single read. A new instance per call keeps the static entry point free
    /// of shared mutable state, so one read cannot disturb another.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Null until Root has settled the name. The section methods below all look things up in it
        /// or add to it, so none of them may run before that.
        /// </summary>
        private SkeletonData data = null!;

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Error(...)" after
        /// ?? or in a branch and the compiler knows that the path ends there.
        /// </summary>
        private SkeletonDataException Error(string? field, string reason) => new(file, field, reason);

        /// <summary>
        /// The order of the calls matters: slots refer to bones, skins to slots, animations to
        /// bones, slots and skin attachments, and mixes to animations. Moving a section ahead of
        /// one it depends on would make valid names fail as unknown.
        /// </summary>
        public SkeletonData Root(JsonElement root, string fallbackName)
        {
            Expect(root, JsonValueKind.Object, null);
            CheckKeys(root, null, RootKeys);
            // A "name" that is present must be a non-empty string; an empty or null one is an
            // error and does not fall back to the file's name.
            string name = root.TryGetProperty("name", out var n) ? NonEmpty(n, "name") : fallbackName;
            if (string.IsNullOrEmpty(name)) throw Error("name", "the skeleton needs a name");
            data = new SkeletonData(name);

            Bones(Required(root, null, "bones"));
            // An absent section is passed as a default JsonElement, whose kind is Undefined, and
            // Slots returns at once on that. A skeleton may therefore have bones only.
            Slots(root.TryGetProperty("slots", out var slots) ? slots : default);
            if (root.TryGetProperty("skins", out var skins)) Skins(skins);
            // Has to wait until the skins are read, since slots name their attachments before any
            // skin exists. It also runs when there is no "skins" section, so a slot that names an
            // attachment then fails.
            CheckSetupAttachments();
            if (root.TryGetProperty("animations", out var animations)) Animations(animations);
            if (root.TryGetProperty("defaultMix", out var mix)) data.DefaultMix = NonNegative(mix, "defaultMix");
            if (root.TryGetProperty("mixes", out var mixes)) Mixes(mixes);
            return data;
        }

        /// <summary>
        /// Builds the hierarchy in file order. A parent is looked up among the bones already added,
        /// so a bone can name neither itself nor a later one, which rules out cycles and puts
        /// parents at lower positions than their children.
        /// </summary>
        private void Bones(JsonElement bones)
        {
            Expect(bones, JsonValueKind.Array, "bones");
            if (bones.GetArrayLength() == 0) throw Error("bones", "a skeleton needs at least one bone");
            int i = 0;
            foreach (var b in bones.EnumerateArray())
            {
                string at = $"bones[{i}]";
                Expect(b, JsonValueKind.Object, at);
                CheckKeys(b, at, BoneKeys);
                string name = NonEmpty(Required(b, at, "name"), at + ".name");
                if (data.FindBone(name) != null) throw Error(at + ".name", $"bone \"{name}\" is already defined");
                BoneData? parent = null;
                // The first bone cannot have a parent either, because no bone has been added yet
                // and the lookup fails. Together with the else branch this leaves exactly one
                // root, at position 0.
                if (b.TryGetProperty("parent", out var p))
                {
                    string parentName = NonEmpty(p, at + ".parent");
                    parent = data.FindBone(parentName)
                        ?? throw Error(at + ".parent", $"no bone \"{parentName}\" before this one (parents come before their children)");
                }
                else if (i > 0) throw Error(at, $"bone \"{name}\" needs a parent (only the first bone is the root)");
                var bone = data.AddBone(name, parent);
                // Left-out fields take the neutral pose: no offset, no rotation, scale 1. A field
                // that is present but null or not a number is an error, not a default.
                bone.X = OptionalFloat(b, at, "x", 0f);
                bone.Y = OptionalFloat(b, at, "y", 0f);
                bone.Rotation = OptionalFloat(b, at, "rotation", 0f);
                bone.ScaleX = OptionalFloat(b, at, "scaleX", 1f);
                bone.ScaleY = OptionalFloat(b, at, "scaleY", 1f);
                bone.Length = OptionalFloat(b, at, "length", 0f);
                i++;
            }
        }

        private void Slots(JsonElement slots)
        {
            if (slots.ValueKind == JsonValueKind.Undefined) return;
            Expect(slots, JsonValueKind.Array, "slots");
            int i = 0;
            foreach (var s in slots.EnumerateArray())
            {
                string at = $"slots[{i}]";
                Expect(s, JsonValueKind.Object, at);
                CheckKeys(s, at, SlotKeys);
                string name = NonEmpty(Required(s, at, "name"), at + ".name");
                if (data.FindSlot(name) != null) throw Error(at + ".name", $"slot \"{name}\" is already defined");
                // The bone is required and must already be known, so each slot is tied to an
                // existing BoneData from the moment it is added.
                string boneName = NonEmpty(Required(s, at, "bone"), at + ".bone");
                var bone = data.FindBone(boneName) ?? throw Error(at + ".bone", $"no bone \"{boneName}\"");
                var slot = data.AddSlot(name, bone);
                // An explicit null means no attachment, the same as leaving the name out of the
                // set-up pose on purpose. Whether a given name exists is not known yet;
                // CheckSetupAttachments tests that after the skins are read.
                if (s.TryGetProperty("attachment", out var a))
                    slot.AttachmentName = a.ValueKind == JsonValueKind.Null ? null : NonEmpty(a, at + ".attachment");
                if (s.TryGetProperty("color", out var c)) slot.Color = ReadColor(c, at + ".color");
                i++;
            }
        }

        private void Skins(JsonElement skins)
        {
            Expect(skins, JsonValueKind.Object, "skins");
            // EnumerateObject returns repeated property names one by one, so repeats have to be
            // caught by hand. Skin names are free text, which is why CheckKeys with its fixed list
            // cannot do it here. The comparison is ordinal: "Red" and "red" are two skins.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var skinProperty in skins.EnumerateObject())
            {
                string skinAt = "skins." + skinProperty.Name;
                if (skinProperty.Name.Length == 0) throw Error("skins", "a skin needs a name");
                if (!seen.Add(skinProperty.Name)) throw Error(skinAt, $"skin \"{skinProperty.Name}\" is defined twice");
                Expect(skinProperty.Value, JsonValueKind.Object, skinAt);
                var skin = data.AddSkin(skinProperty.Name);
                foreach (var slotProperty in skinProperty.Value.EnumerateObject())
                {
                    string slotAt = skinAt + "." + slotProperty.Name;
                    var slot = data.FindSlot(slotProperty.Name) ?? throw Error(slotAt, $"no slot \"{slotProperty.Name}\"");
                    Expect(slotProperty.Value, JsonValueKind.Object, slotAt);
                    // Started afresh for each slot entry, so two slots, or two skins, may use the
                    // same attachment name. That is what lets a skin replace another's picture
                    // under one name.
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var attachmentProperty in slotProperty.Value.EnumerateObject())
                    {
                        string at = slotAt + "." + attachmentProperty.Name;
                        if (attachmentProperty.Name.Length == 0) throw Error(slotAt, "an attachment needs a name");
                        if (!names.Add(attachmentProperty.Name)) throw Error(at, $"attachment \"{attachmentProperty.Name}\" is defined twice");
                        // Attachments are filed under the slot's index, not its name, and
                        // timelines and AnySkinHas look them up by the same pair of index and
                        // attachment name.
                        skin.Add(slot.Index, ReadAttachment(attachmentProperty.Name, attachmentProperty.Value, at));
                    }
                }
            }
        }

        /// <summary>
        /// Accepts two forms. {"shape": "circle", "radius": 1} is itself the single part, while
        /// {"parts": [...]} holds a list of such objects. Once "parts" is present no other field
        /// may stand beside it, so a shape cannot be half in one form and half in the other.
        /// </summary>
        private Attachment ReadAttachment(string name, JsonElement value, string at)
        {
            Expect(value, JsonValueKind.Object, at);
            if (!value.TryGetProperty("parts", out var partsJson)) return new Attachment(name, ReadPart(value, at));
            CheckKeys(value, at, AttachmentKeys);
            Expect(partsJson, JsonValueKind.Array, at + ".parts");
            var parts = new List<ShapePart>();
            int i = 0;
            foreach (var p in partsJson.EnumerateArray()) parts.Add(ReadPart(p, $"{at}.parts[{i++}]"));
            return new Attachment(name, parts.ToArray());
        }

        /// <summary>
        /// Reads the fields common to all shapes first, then those of the named shape, and last
        /// refuses fields that belong to other shapes.
        /// </summary>
        private ShapePart ReadPart(JsonElement p, string at)
        {
            Expect(p, JsonValueKind.Object, at);
            CheckKeys(p, at, PartKeys);
            string shape = NonEmpty(Required(p, at, "shape"), at + ".shape");
            var part = new ShapePart
            {
                center = p.TryGetProperty("center", out var c) ? ReadVector(c, at + ".center") : Vector2.Zero,
                rotation = OptionalFloat(p, at, "rotation", 0f),
                color = p.TryGetProperty("color", out var col) ? ReadColor(col, at + ".color") : Color.white,
                outlineColor = p.TryGetProperty("outlineColor", out var oc) ? ReadColor(oc, at + ".outlineColor") : Color.black,
                outlineWidth = p.TryGetProperty("outlineWidth", out var ow) ? NonNegative(ow, at + ".outlineWidth") : 0f,
                segments = p.TryGetProperty("segments", out var sg) ? ReadInt(sg, at + ".segments") : 0,
            };
            if (part.segments < 0) throw Error(at + ".segments", "must be 0 (automatic) or more");
            string[] allowed;
            switch (shape)
            {
                case "rect":
                    part.kind = ShapeKind.Rect;
                    part.size = Size(p, at);
                    allowed = ["size"];
                    break;
                case "roundedRect":
                    part.kind = ShapeKind.RoundedRect;
                    part.size = Size(p, at);
                    // A left-out corner radius becomes 0.1, in the same units as the size; an
                    // explicit 0 is accepted and kept.
                    part.cornerRadius = p.TryGetProperty("cornerRadius", out var cr) ? NonNegative(cr, at + ".cornerRadius") : 0.1f;
                    allowed = ["size", "cornerRadius"];
                    break;
                case "capsule":
                    // A rounded rectangle whose short ends are half circles.
                    part.kind = ShapeKind.RoundedRect;
                    part.size = Size(p, at);
                    // Half the shorter side, so size [3, 1] and size [1, 3] both give 0.5. The
                    // radius follows from the size, so "cornerRadius" is not among the fields a
                    // capsule allows.
                    part.cornerRadius = MathF.Min(part.size.X, part.size.Y) * 0.5f;
                    allowed = ["size"];
                    break;
                case "circle":
                    part.kind = ShapeKind.Circle;
                    part.radius = Positive(Required(p, at, "radius"), at + ".radius");
                    allowed = ["radius"];
                    break;
                case "polygon":
                    part.kind = ShapeKind.Polygon;
                    part.points = Points(Required(p, at, "points"), at + ".points");
                    allowed = ["points"];
                    break;
                default:
                    throw Error(at + ".shape", $"\"{shape}\" is not a shape (valid: {string.Join(", ", ShapeNames)})");
            }
            // CheckKeys has let through the fields of every shape, so this second pass catches a
            // valid field on the wrong one: a circle with "size" fails with "a circle has no
            // size". Without it the field would be ignored silently.
            foreach (var key in new[] { "size", "cornerRadius", "radius", "points" })
                if (p.TryGetProperty(key, out _) && Array.IndexOf(allowed, key) < 0)
                    throw Error($"{at}.{key}", $"a {shape} has no {key}");
            return part;
        }

        private Vector2 Size(JsonElement p, string at)
        {
            var size = ReadVector(Required(p, at, "size"), at + ".size");
            // Both sides must be positive, so [2, 0] is refused. The capsule relies on this for a
            // radius above 0.
            if (!(size.X > 0f && size.Y > 0f)) throw Error(at + ".size", "width and height must be more than 0");
            return size;
        }

        private Vector2[] Points(JsonElement value, string at)
        {
            Expect(value, JsonValueKind.Array, at);
            var points = new List<Vector2>();
            int i = 0;
            foreach (var pt in value.EnumerateArray()) points.Add(ReadVector(pt, $"{at}[{i++}]"));
            if (points.Count < 3) throw Error(at, $"a polygon needs at least 3 points, got {points.Count}");
            return points.ToArray();
        }

        /// <summary>A slot's set-up attachment must exist in some skin, or it would silently show nothing.</summary>
        private void CheckSetupAttachments()
        {
            foreach (var slot in data.Slots)
                if (slot.AttachmentName != null && !AnySkinHas(slot.Index, slot.AttachmentName))
                    throw Error($"slots[{slot.Index}].attachment", $"no skin has an attachment \"{slot.AttachmentName}\" for slot \"{slot.Name}\"");
        }

        /// <summary>
        /// Searches all skins, because the skin is chosen when the skeleton is created or later,
        /// not in the data. A name passes if a single skin has it for this slot; the other skins
        /// need not.
        /// </summary>
        private bool AnySkinHas(int slotIndex, string attachmentName)
        {
            foreach (var skin in data.Skins)
                if (skin.GetAttachment(slotIndex, attachmentName) != null) return true;
            return false;
        }

        private void Animations(JsonElement animations)
        {
            Expect(animations, JsonValueKind.Object, "animations");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in animations.EnumerateObject())
            {
                string at = "animations." + a.Name;
                if (a.Name.Length == 0) throw Error("animations", "an animation needs a name");
                if (!seen.Add(a.Name)) throw Error(at, $"animation \"{a.Name}\" is defined twice");
                data.AddAnimation(ReadAnimation(a.Name, a.Value, at));
            }
        }

        /// <summary>
        /// Gathers the timelines of bones, slots and draw order into one list, in that order, and
        /// the events into another. Meanwhile "last" follows the latest key or event time, which
        /// sets the default duration and the shortest one allowed.
        /// </summary>
        private Animation ReadAnimation(string name, JsonElement a, string at)
        {
            Expect(a, JsonValueKind.Object, at);
            CheckKeys(a, at, AnimationKeys);
            var timelines = new List<Timeline>();
            var events = new List<SkeletonEvent>();
            float last = 0f;

            if (a.TryGetProperty("bones", out var bones))
            {
                Expect(bones, JsonValueKind.Object, at + ".bones");
                foreach (var b in bones.EnumerateObject())
                {
                    string boneAt = $"{at}.bones.{b.Name}";
                    var bone = data.FindBone(b.Name) ?? throw Error(boneAt, $"no bone \"{b.Name}\"");
                    Expect(b.Value, JsonValueKind.Object, boneAt);
                    CheckKeys(b.Value, boneAt, BoneTimelineKeys);
                    foreach (var t in b.Value.EnumerateObject())
                    {
                        // CheckKeys has already limited the names to the three in
                        // BoneTimelineKeys, so the last arm can only be "scale".
                        var kind = t.Name switch
                        {
                            "rotate" => BoneTimelineKind.Rotate,
                            "translate" => BoneTimelineKind.Translate,
                            _ => BoneTimelineKind.Scale,
                        };
                        var timeline = ReadBoneTimeline(bone.Index, kind, t.Value, $"{boneAt}.{t.Name}");
                        timelines.Add(timeline);
                        last = MathF.Max(last, timeline.LastTime);
                    }
                }
            }

            if (a.TryGetProperty("slots", out var slots))
            {
                Expect(slots, JsonValueKind.Object, at + ".slots");
                foreach (var s in slots.EnumerateObject())
                {
                    string slotAt = $"{at}.slots.{s.Name}";
                    var slot = data.FindSlot(s.Name) ?? throw Error(slotAt, $"no slot \"{s.Name}\"");
                    Expect(s.Value, JsonValueKind.Object, slotAt);
                    CheckKeys(s.Value, slotAt, SlotTimelineKeys);
                    foreach (var t in s.Value.EnumerateObject())
                    {
                        string tAt = $"{slotAt}.{t.Name}";
                        // As with bones, the names are checked beforehand and the last arm can
                        // only be "alpha". Colour and alpha share one reader, and the flag tells
                        // it whether a key holds four values or one.
                        Timeline timeline = t.Name switch
                        {
                            "attachment" => ReadAttachmentTimeline(slot, t.Value, tAt),
                            "color" => ReadColorTimeline(slot.Index, false, t.Value, tAt),
                            _ => ReadColorTimeline(slot.Index, true, t.Value, tAt),
                        };
                        timelines.Add(timeline);
                        last = MathF.Max(last, timeline.LastTime);
                    }
                }
            }

            if (a.TryGetProperty("drawOrder", out var drawOrder))
            {
                var timeline = ReadDrawOrderTimeline(drawOrder, at + ".drawOrder");
                timelines.Add(timeline);
                last = MathF.Max(last, timeline.LastTime);
            }

            if (a.TryGetProperty("events", out var eventsJson))
            {
                Expect(eventsJson, JsonValueKind.Array, at + ".events");
                int i = 0;
                // Starting at 0 is enough for the first event, since times are already checked to
                // be non-negative.
                float previous = 0f;
                foreach (var e in eventsJson.EnumerateArray())
                {
                    string eAt = $"{at}.events[{i++}]";
                    Expect(e, JsonValueKind.Object, eAt);
                    CheckKeys(e, eAt, EventKeys);
                    float time = NonNegative(Required(e, eAt, "time"), eAt + ".time");
                    // Equal times are allowed, unlike in timelines: two events at 0.5 s are kept
                    // in file order, while 0.5 followed by 0.4 is an error.
                    if (time < previous) throw Error(eAt + ".time", "events must be in time order");
                    previous = time;
                    // The optional values fall back to 0, 0 and null. A "string" may be empty,
                    // because ReadString is used here and not NonEmpty, but a JSON null is
                    // refused.
                    events.Add(new SkeletonEvent(
                        NonEmpty(Required(e, eAt, "name"), eAt + ".name"),
                        time,
                        e.TryGetProperty("int", out var iv) ? ReadInt(iv, eAt + ".int") : 0,
                        e.TryGetProperty("float", out var fv) ? ReadFloat(fv, eAt + ".float") : 0f,
                        e.TryGetProperty("string", out var sv) ? ReadString(sv, eAt + ".string") : null));
                    last = MathF.Max(last, time);
                }
            }

            // Without "duration" the animation ends at its last key or event: keys up to 1.5 s and
            // an event at 2 s give 2 s, and an animation with neither gives 0. A given duration
            // may be longer, such as 3, but 1.8 would fail here because the event would lie past
            // the end.
            float duration = last;
            if (a.TryGetProperty("duration", out var d))
            {
                duration = NonNegative(d, at + ".duration");
                if (duration < last)
                    throw Error(at + ".duration", $"{Format(duration)} s is shorter than the last key at {Format(last)} s");
            }
            return new Animation(name, duration, timelines.ToArray(), events.ToArray());
        }

        /// <summary>
        /// Packs the keys into parallel arrays: key i has its time in times[i], its curve in
        /// curves[i] and its values from i * stride on. Rotation stores one number per key;
        /// translation and scale store x and y, so key 2 uses values[4] and values[5].
        /// </summary>
        private BoneTimeline ReadBoneTimeline(int boneIndex, BoneTimelineKind kind, JsonElement keys, string at)
        {
            int stride = kind == BoneTimelineKind.Rotate ? 1 : 2;
            // Stands in for an axis that a key leaves out, and is the value that changes nothing.
            // A scale key with only "x": 2 becomes (2, 1) and a translate key with only "x": 2
            // becomes (2, 0). It is not carried over from the previous key.
            float fallback = kind == BoneTimelineKind.Scale ? 1f : 0f;
            // Times goes through the whole array first and checks that each key is an object, so
            // the loop below can query fields without testing the kind again.
            var (times, n) = Times(keys, at);
            var values = new float[n * stride];
            var curves = new byte[n];
            float[]? bezier = null;
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kAt = $"{at}[{i}]";
                if (kind == BoneTimelineKind.Rotate)
                {
                    CheckKeys(k, kAt, RotateKeys);
                    values[i] = ReadFloat(Required(k, kAt, "angle"), kAt + ".angle");
                }
                else
                {
                    CheckKeys(k, kAt, VectorKeys);
                    if (!k.TryGetProperty("x", out _) && !k.TryGetProperty("y", out _)) throw Error(kAt, "a key needs x, y or both");
                    values[i * 2] = OptionalFloat(k, kAt, "x", fallback);
                    values[i * 2 + 1] = OptionalFloat(k, kAt, "y", fallback);
                }
                ReadCurve(k, kAt, i, n, curves, ref bezier);
                i++;
            }
            return new BoneTimeline(boneIndex, kind, times, values, curves, bezier);
        }

        /// <summary>
        /// Keys hold an attachment name or null. A name is checked against the skins while loading,
        /// so a misspelling fails here with its path instead of showing nothing during play.
        /// </summary>
        private AttachmentTimeline ReadAttachmentTimeline(SlotData slot, JsonElement keys, string at)
        {
            var (times, n) = Times(keys, at);
            var names = new string?[n];
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kAt = $"{at}[{i}]";
                CheckKeys(k, kAt, AttachmentKeyKeys);
                // The field must be written even to clear the slot: {"time": 1, "name": null}
                // leaves names[i] null, while leaving "name" out is an error.
                var nameJson = Required(k, kAt, "name");
                if (nameJson.ValueKind != JsonValueKind.Null)
                {
                    string name = NonEmpty(nameJson, kAt + ".name");
                    if (!AnySkinHas(slot.Index, name))
                        throw Error(kAt + ".name", $"no skin has an attachment \"{name}\" for slot \"{slot.Name}\"");
                    names[i] = name;
                }
                i++;
            }
            return new AttachmentTimeline(slot.Index, times, names);
        }

        /// <summary>
        /// Uses the same parallel layout as the bone timelines, with a stride of 4 for r, g, b, a
        /// or of 1 for alpha alone. Colour key 2 fills values[8] to values[11].
        /// </summary>
        private SlotColorTimeline ReadColorTimeline(int slotIndex, bool alphaOnly, JsonElement keys, string at)
        {
            int stride = alphaOnly ? 1 : 4;
            var (times, n) = Times(keys, at);
            var values = new float[n * stride];
            var curves = new byte[n];
            float[]? bezier = null;
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kAt = $"{at}[{i}]";
                if (alphaOnly)
                {
                    CheckKeys(k, kAt, AlphaKeys);
                    float alpha = ReadFloat(Required(k, kAt, "alpha"), kAt + ".alpha");
                    if (alpha < 0f || alpha > 1f) throw Error(kAt + ".alpha", $"{Format(alpha)} is not between 0 and 1");
                    values[i] = alpha;
                }
                else
                {
                    CheckKeys(k, kAt, ColorKeys);
                    var c = ReadColor(Required(k, kAt, "color"), kAt + ".color");
                    values[i * 4] = c.r;
                    values[i * 4 + 1] = c.g;
                    values[i * 4 + 2] = c.b;
                    values[i * 4 + 3] = c.a;
                }
                ReadCurve(k, kAt, i, n, curves, ref bezier);
                i++;
            }
            return new SlotColorTimeline(slotIndex, alphaOnly, times, values, curves, bezier);
        }

        private DrawOrderTimeline ReadDrawOrderTimeline(JsonElement keys, string at)
        {
            var (times, n) = Times(keys, at);
            var orders = new int[]?[n];
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kAt = $"{at}[{i}]";
                CheckKeys(k, kAt, DrawOrderKeys);
                var order = Required(k, kAt, "order");
                // As with attachment names, "order" must be present but may be null, which leaves
                // this key's entry null in place of a list.
                if (order.ValueKind != JsonValueKind.Null)
                {
                    Expect(order, JsonValueKind.Array, kAt + ".order");
                    var indices = new List<int>();
                    int j = 0;
                    foreach (var s in order.EnumerateArray())
                    {
                        string sAt = $"{kAt}.order[{j++}]";
                        string slotName = NonEmpty(s, sAt);
                        var slot = data.FindSlot(slotName) ?? throw Error(sAt, $"no slot \"{slotName}\"");
                        if (indices.Contains(slot.Index)) throw Error(sAt, $"slot \"{slotName}\" is listed twice");
                        indices.Add(slot.Index);
                    }
                    // The names are known to exist and not to repeat, so an equal count proves
                    // that the list holds each slot exactly once. With three slots, a list of two
                    // fails here.
                    if (indices.Count != data.Slots.Count)
                        throw Error(kAt + ".order", $"lists {indices.Count} slots; a draw order lists all {data.Slots.Count}");
                    orders[i] = indices.ToArray();
                }
                i++;
            }
            return new DrawOrderTimeline(times, orders);
        }

        /// <summary>Key times, checked to be non-negative and in order.</summary>
        private (float[] times, int count) Times(JsonElement keys, string at)
        {
            Expect(keys, JsonValueKind.Array, at);
            int n = keys.GetArrayLength();
            // Refusing an empty array means that the timelines built from these times have a first
            // and a last key.
            if (n == 0) throw Error(at, "a timeline needs at least one key");
            var times = new float[n];
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kAt = $"{at}[{i}]";
                Expect(k, JsonValueKind.Object, kAt);
                float t = NonNegative(Required(k, kAt, "time"), kAt + ".time");
                // Times must strictly increase, so two keys at 0.5 s are refused and the span
                // between neighbouring keys is never 0. The first key may start later than 0.
                if (i > 0 && t <= times[i - 1])
                    throw Error(kAt + ".time", $"keys must be in increasing time order ({Format(t)} s follows {Format(times[i - 1])} s)");
                times[i++] = t;
            }
            return (times, n);
        }

        /// <summary>
        /// A curve shapes the stretch from its own key to the next one. It writes only the entry at
        /// "index"; a key without "curve" leaves that byte at 0, as the array was created.
        /// </summary>
        private void ReadCurve(JsonElement key, string at, int index, int count, byte[] curves, ref float[]? bezier)
        {
            if (!key.TryGetProperty("curve", out var curve)) return;
            string cAt = at + ".curve";
            // Applies to "linear" and "stepped" as well, so a timeline with a single key cannot
            // have a curve at all.
            if (index == count - 1) throw Error(cAt, "the last key has no next key to curve toward");
            if (curve.ValueKind == JsonValueKind.String)
            {
                switch (curve.GetString())
                {
                    case "linear": curves[index] = Timeline.Linear; return;
                    case "stepped": curves[index] = Timeline.Stepped; return;
                    default: throw Error(cAt, $"\"{curve.GetString()}\" is not a curve (valid: \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2])");
                }
            }
            if (curve.ValueKind != JsonValueKind.Array || curve.GetArrayLength() != 4)
                throw Error(cAt, $"expected \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2], got {Describe(curve)}");
            Span<float> c = stackalloc float[4];
            int i = 0;
            // C# evaluates the index on the left before the right-hand side, so c[i] and the path
            // in the message use the same i, and the increment counts only for the next pass.
            foreach (var v in curve.EnumerateArray()) c[i] = ReadFloat(v, $"{cAt}[{i++}]");
            // Only the x values are limited. The y values may leave the 0 to 1 range, so [0.3,
            // 1.4, 0.6, 1] is accepted and can overshoot the next key's value.
            if (c[0] < 0f || c[0] > 1f || c[2] < 0f || c[2] > 1f)
                throw Error(cAt, "the control points' x (cx1, cx2) must be between 0 and 1, so time only moves forward");
            // Allocated at the first Bezier key and sized for all keys, so it stays null when the
            // timeline has none. Each key owns a block of BezierSamples * 2 floats at index times
            // that length, which lets the block be found from the key's index alone; other keys'
            // blocks stay unused.
            bezier ??= new float[count * Timeline.BezierSamples * 2];
            Timeline.SampleBezier(c[0], c[1], c[2], c[3], bezier.AsSpan(index * Timeline.BezierSamples * 2, Timeline.BezierSamples * 2));
            curves[index] = Timeline.Bezier;
        }

        /// <summary>
        /// Sets the mix duration for ordered pairs of animations. Both names must exist already,
        /// and "from" and "to" are not interchangeable: walk to run says nothing about run to walk.
        /// </summary>
        private void Mixes(JsonElement mixes)
        {
            Expect(mixes, JsonValueKind.Array, "mixes");
            int i = 0;
            foreach (var m in mixes.EnumerateArray())
            {
                string at = $"mixes[{i++}]";
                Expect(m, JsonValueKind.Object, at);
                CheckKeys(m, at, MixKeys);
                string from = NonEmpty(Required(m, at, "from"), at + ".from");
                string to = NonEmpty(Required(m, at, "to"), at + ".to");
                if (data.FindAnimation(from) == null) throw Error(at + ".from", $"no animation \"{from}\"");
                if (data.FindAnimation(to) == null) throw Error(at + ".to", $"no animation \"{to}\"");
                data.SetMix(from, to, NonNegative(Required(m, at, "duration"), at + ".duration"));
            }
        }

        /// <summary>
        /// Besides unknown names this catches repeated ones, of which TryGetProperty would quietly
        /// return the last. Names match exactly, so "scalex" is unknown where "scaleX" is valid. A
        /// null path stands for the root object, whose fields are then reported without a prefix.
        /// </summary>
        private void CheckKeys(JsonElement obj, string? at, string[] allowed)
        {
            Expect(obj, JsonValueKind.Object, at);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in obj.EnumerateObject())
            {
                string field = at == null ? p.Name : $"{at}.{p.Name}";
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Error(field, $"unknown field \"{p.Name}\" (valid here: {string.Join(", ", allowed)})");
                if (!seen.Add(p.Name)) throw Error(field, $"\"{p.Name}\" is given twice");
            }
        }

        /// <summary>
        /// Tests presence only. A field set to null is returned as a Null element, and the caller
        /// decides whether that is allowed.
        /// </summary>
        private JsonElement Required(JsonElement obj, string? at, string key)
        {
            if (obj.TryGetProperty(key, out var v)) return v;
            throw Error(at == null ? key : $"{at}.{key}", "is missing");
        }

        /// <summary>
        /// The message knows two kinds: Object, and anything else is worded as "an array". Pass
        /// only Object or Array; numbers and strings have readers of their own with fitting
        /// messages.
        /// </summary>
        private void Expect(JsonElement value, JsonValueKind kind, string? at)
        {
            if (value.ValueKind != kind)
                throw Error(at, $"expected {(kind == JsonValueKind.Object ? "an object" : "an array")}, got {Describe(value)}");
        }

        private float OptionalFloat(JsonElement obj, string at, string key, float fallback) =>
            obj.TryGetProperty(key, out var v) ? ReadFloat(v, $"{at}.{key}") : fallback;

        private float ReadFloat(JsonElement value, string at)
        {
            // The kind is tested first because TryGetSingle throws on elements that are not
            // numbers. The finite test refuses numbers too large for a float, such as 1e40, which
            // may convert to infinity, so later range checks need not consider infinity or NaN.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            throw Error(at, $"expected a number, got {Describe(value)}");
        }

        private float NonNegative(JsonElement value, string at)
        {
            float f = ReadFloat(value, at);
            if (f < 0f) throw Error(at, $"{Format(f)} is negative");
            return f;
        }

        private float Positive(JsonElement value, string at)
        {
            float f = ReadFloat(value, at);
            if (f <= 0f) throw Error(at, $"must be more than 0, got {Format(f)}");
            return f;
        }

        private int ReadInt(JsonElement value, string at)
        {
            // TryGetInt32 fails on fractions and on values outside the int range, so 2.5 and
            // 3000000000 are both refused instead of being rounded or wrapped.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return i;
            throw Error(at, $"expected a whole number, got {Describe(value)}");
        }

        private string ReadString(JsonElement value, string at)
        {
            if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
            throw Error(at, $"expected a string, got {Describe(value)}");
        }

        private string NonEmpty(JsonElement value, string at)
        {
            string s = ReadString(value, at);
            // Only zero length is refused; a name made of spaces passes and is kept as written,
            // since nothing is trimmed.
            if (s.Length == 0) throw Error(at, "cannot be empty");
            return s;
        }

        private Vector2 ReadVector(JsonElement value, string at)
        {
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
                throw Error(at, $"expected [x, y], got {Describe(value)}");
            return new Vector2(ReadFloat(value[0], at + "[0]"), ReadFloat(value[1], at + "[1]"));
        }

        private Color ReadColor(JsonElement value, string at)
        {
            // The test for "#" makes the prefix compulsory here whatever forms TryParseHex
            // accepts, so files keep to the notation that the message shows.
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var c) && value.GetString()!.StartsWith('#'))
                return c;
            throw Error(at, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(value)}");
        }

        /// <summary>
        /// Words the value found for the "got ..." part of messages. Numbers are quoted as written
        /// in the file, so 1e40 appears as 1e40, while arrays and objects are only named to keep
        /// the message short.
        /// </summary>
        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"\"{value.GetString()}\"",
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };

        /// <summary>
        /// At most three decimals and a point in every system language: 1.25 gives "1.25" and 2
        /// gives "2". It serves messages only, so the rounding does not touch stored values.
        /// </summary>
        private static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
