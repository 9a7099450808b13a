namespace Kunaido.Game.Platform;

/// <summary>The app's identifier and version as the host registered them.</summary>
public static class AppInfo
{
    public static string Version(World world) => Of(world).Version;

    public static string Identifier(World world) => Of(world).Identifier;

    /// <summary>The registered app information; without a host registration, the game assembly's version and the default identifier.</summary>
    public static IAppInfo Of(World world) =>
        world.GetService<GameServices>()?.App ?? world.GetService<IAppInfo>()
        ?? new AssemblyAppInfo(ServiceSettings.Default.appIdentifier, typeof(AppInfo).Assembly);
}
