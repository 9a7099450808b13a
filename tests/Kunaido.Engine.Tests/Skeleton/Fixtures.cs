/*
 * Holds one small skeleton as JSON text and parses it on request, so the tests can share a figure
 * whose poses are easy to work out without reading content files.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;

/// <summary>A small arm: root, upper arm and hand, with keyed motion that tests can compute by hand.</summary>
internal static class Fixtures
{
    /// <summary>
    /// At set-up the hand lies at x = 1 + 2 = 3. "wave" turns the upper arm to 90° at 1 s, and at
    /// 0.5 s the hand jumps 1 further out and becomes a fist. "lift" keys only the root, so what
    /// "wave" moved must return to set-up after a switch. "skin_red" has no hand, which tests the
    /// fall-back to the default skin. Tests rely on these numbers, so change both together.
    /// </summary>
    public const string Arm = """
    {
      "name": "arm",
      "bones": [
        { "name": "root" },
        { "name": "upper", "parent": "root", "x": 1, "y": 0 },
        { "name": "hand", "parent": "upper", "x": 2, "y": 0, "rotation": 0 }
      ],
      "slots": [
        { "name": "upper", "bone": "upper", "attachment": "sleeve" },
        { "name": "hand", "bone": "hand", "attachment": "open", "color": "#FFFFFFFF" }
      ],
      "skins": {
        "default": {
          "upper": { "sleeve": { "shape": "rect", "center": [1, 0], "size": [2, 0.5], "color": "#808080" } },
          "hand": {
            "open": { "shape": "circle", "radius": 0.25, "color": "#FFFFFF" },
            "fist": { "shape": "rect", "size": [0.4, 0.4], "color": "#FFFFFF" }
          }
        },
        "skin_red": {
          "upper": { "sleeve": { "shape": "rect", "center": [1, 0], "size": [2, 0.5], "color": "#FF0000" } }
        }
      },
      "animations": {
        "wave": {
          "bones": {
            "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] },
            "hand": { "translate": [ { "time": 0, "x": 0, "curve": "stepped" }, { "time": 0.5, "x": 1 } ] }
          },
          "slots": {
            "hand": {
              "attachment": [ { "time": 0, "name": "open" }, { "time": 0.5, "name": "fist" } ],
              "alpha": [ { "time": 0, "alpha": 1 }, { "time": 1, "alpha": 0.5 } ]
            }
          },
          "events": [ { "time": 0.25, "name": "tick", "int": 3 } ]
        },
        "lift": {
          "duration": 2,
          "bones": { "root": { "translate": [ { "time": 0, "y": 0 }, { "time": 2, "y": 4 } ] } }
        }
      }
    }
    """;

    /// <summary>
    /// Parses the text on each call; the second argument only names the source, and no such file is
    /// read.
    /// </summary>
    public static SkeletonData ArmData() => SkeletonJson.Read(Arm, "arm.json");
}
