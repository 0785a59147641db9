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
    /// <exception cref="InvalidOperationException">There is no usable home folder to put it in (the folder would
    /// otherwise land wherever the app happens to be started).</exception>
    public static string DefaultPersistentDataPath(string product)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, product);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!Path.IsPathRooted(home))
                throw new InvalidOperationException(
                    $"There is no usable home folder for the {product} data folder (HOME is '{Environment.GetEnvironmentVariable("HOME")}', " +
                    $"XDG_DATA_HOME is '{xdg}'): set HOME or XDG_DATA_HOME to an absolute path.");
            return Path.Combine(home, ".local", "share", product);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (!Path.IsPathRooted(appData))
            throw new InvalidOperationException($"There is no application-data folder for the {product} data folder.");
        return Path.Combine(appData, product);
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
