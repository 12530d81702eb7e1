using System.Reflection;

namespace HueCube.Engine;

/// <summary>Product name, version and identifier, defined once in the build and read here at run time.</summary>
public static class AppInfo
{
    static readonly Assembly assembly = typeof(AppInfo).Assembly;

    public static string productName { get; } =
        assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "HueCube";

    public static string version { get; } =
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static string identifier { get; } =
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "AppIdentifier")?.Value ?? "";
}
