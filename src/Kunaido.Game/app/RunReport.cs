using System.Text;
using System.Text.Json;

namespace Kunaido.Game.App;

/// <summary>The one JSON line a headless run ends with: where play stands and what the player would see.</summary>
public static class RunReport
{
    public static string Json(World world, int frames)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            var play = GameContext.Of(world).Play;
            if (play != null)
            {
                json.WriteNumber("position", play.opendLevelId);
                json.WriteString("outcome", play.outcome);
            }
            var user = GameContext.Of(world).User?.userData;
            if (user != null)
            {
                json.WriteNumber("coin", user.coin);
                json.WriteNumber("currentLevelId", user.currentLevelId);
            }
            if (play != null)
            {
                if (play.player is { IsAlive: true } ninja)
                {
                    var at = ninja.transform.position;
                    json.WriteStartObject("player");
                    json.WriteNumber("x", MathF.Round(at.X, 3));
                    json.WriteNumber("y", MathF.Round(at.Y, 3));
                    json.WriteString("state", ninja.stateMachine?.currentState?.GetType().Name ?? "");
                    json.WriteEndObject();
                }
            }
            json.WriteNumber("errors", world.ErrorCount);
            json.WriteString("screen", ScreenNames.Current(world));
            json.WriteString("hash", PlayHash.Compute(world));
            if (play != null) json.WriteNumber("stars", play.stars);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
