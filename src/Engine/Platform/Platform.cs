using System.Reflection;

namespace Engine;

/// <summary>What the game learns from the platform: folders, version, and the device services.</summary>
public static class Platform
{
    public static string ProductName { get; set; } = "Game";
    public static string AppVersion { get; set; } = "0.0.0";

    /// <summary>Where the save file and logs live.</summary>
    public static string PersistentDataPath { get; set; } = "";

    /// <summary>The wall clock and the local time zone; tests put a fixed one in.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static IHaptics Haptics { get; set; } = new LoggingHaptics();
    public static IStoreReview StoreReview { get; set; } = new LoggingStoreReview();
    public static ILocalNotifications Notifications { get; set; } = new LoggingNotifications();
    public static IAnalyticsSdk Analytics { get; set; } = new DesktopAnalyticsSdk();
    public static IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    public static void OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Product name and version from an assembly's attributes.</summary>
    public static void ReadIdentity(Assembly assembly)
    {
        ProductName = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name ?? "Game";
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The SDK appends "+commit"; the version the game compares is the part before it.
        AppVersion = info?.Split('+')[0] ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>$XDG_DATA_HOME/product, else ~/.local/share/product on Linux; the application-data folder elsewhere.</summary>
    public static string DefaultPersistentDataPath(string product)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, product);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), product);
    }

    internal static void Reset()
    {
        Clock = TimeProvider.System;
        Haptics = new LoggingHaptics();
        StoreReview = new LoggingStoreReview();
        Notifications = new LoggingNotifications();
        Analytics = new DesktopAnalyticsSdk();
        UrlOpener = new SystemUrlOpener();
    }
}
