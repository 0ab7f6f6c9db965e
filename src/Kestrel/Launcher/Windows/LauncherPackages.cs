using Facets;

namespace Kestrel.Launcher.Windows;

/// <summary>Builds launcher window content from the built-in UI packages. Main thread only.</summary>
internal static class LauncherPackages
{
    /// <summary>Adds the package at <paramref name="path"/> if needed and creates its component <paramref name="component"/>.</summary>
    public static GComponent CreateComponent(string path, string package, string component)
    {
        UIPackage.AddPackage(path);
        return UIPackage.CreateObject(package, component)?.asCom
            ?? throw new InvalidOperationException($"UI package \"{package}\" has no component \"{component}\".");
    }

    /// <summary>The child <paramref name="name"/> of <paramref name="pane"/> as <typeparamref name="T"/>; a missing or mistyped child is an asset fault.</summary>
    public static T Child<T>(GComponent pane, string name) where T : GObject =>
        pane.GetChild(name) as T
            ?? throw new InvalidOperationException($"Component \"{pane.name}\" has no {typeof(T).Name} child \"{name}\".");
}
