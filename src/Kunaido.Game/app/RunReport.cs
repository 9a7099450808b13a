using System.Text;
using System.Text.Json;

namespace Kunaido.Game.App;

/// <summary>The one JSON line a headless run ends with: where play stands and what the player would see.</summary>
public static partial class RunReport
{
    public static string Json(World world, int frames)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            var play = GamePlay.instance;
            if (play != null) json.WriteNumber("position", play.opendLevelId);
            var user = UserConfig.instance?.userData;
            if (user != null)
            {
                json.WriteNumber("coin", user.coin);
                json.WriteNumber("currentLevelId", user.currentLevelId);
            }
            WriteLevel(json, play);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static partial void WriteLevel(Utf8JsonWriter json, GamePlay? play);
}
