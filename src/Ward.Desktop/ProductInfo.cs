using System.Reflection;

namespace Ward.Desktop;

/// <summary>The product's name and version; the version is set once, in Directory.Build.props.</summary>
public static class ProductInfo
{
    public const string Name = "Ward";

    /// <summary>"1.0.0": the informational version the build stamped on this assembly.</summary>
    public static string Version { get; } =
        typeof(ProductInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The window's title: "Ward 1.0.0".</summary>
    public static string Title => $"{Name} {Version}";
}
