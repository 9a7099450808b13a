using System.Reflection;

namespace Kunaido.Game.Platform;

/// <summary>The app's identifier from the settings and its version from the entry assembly.</summary>
public sealed class AssemblyAppInfo : IAppInfo
{
    public AssemblyAppInfo(string identifier, Assembly? assembly = null)
    {
        Identifier = identifier;
        Version = VersionOf(assembly ?? Assembly.GetEntryAssembly() ?? typeof(AssemblyAppInfo).Assembly);
    }

    public string Identifier { get; }
    public string Version { get; }

    /// <summary>The informational version without its source-revision suffix, else the assembly version.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
