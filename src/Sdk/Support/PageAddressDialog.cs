using Engine;
using Facets;

namespace Sdk.Support;

/// <summary>
/// Shown where a page could not be opened in a browser (none on this desktop, or the opener failed): the page's
/// address, a button that copies it and one that closes the dialog, in Chinese or English after the system language.
/// One at a time; a new address replaces the one shown. Main thread only.
/// </summary>
internal sealed class PageAddressDialog : Window
{
    private const string PackageName = "SupportSDK";
    private const string AssetPath = "SupportSDK/Dialogs";
    private const string ComponentName = "PageAddressDialog";
    // Above the game's windows, like the channel's dialogs.
    private const int DialogSortingOrder = 10000;

    private const string Xml = """
        <package name="SupportSDK">
          <component name="Button" extension="button" width="200" height="60">
            <controller name="button" pages="up,down,disabled" selected="up"/>
            <graph name="bg" width="200" height="60" type="roundRect" corner="30" fillColor="#3B82F6" gear="button:up,disabled"/>
            <graph name="bgDown" width="200" height="60" type="roundRect" corner="30" fillColor="#2563EB" gear="button:down"/>
            <text name="title" width="200" height="60" align="center" vAlign="middle" color="#FFFFFF" fontSize="26"/>
          </component>
          <component name="PageAddressDialog" width="720" height="360" opaque="true">
            <graph name="back" width="720" height="360" type="roundRect" corner="24" fillColor="#FFFFFF"/>
            <text name="caption" x="40" y="32" width="640" height="44" fontSize="32" color="#1F2937"/>
            <text name="hint" x="40" y="92" width="640" height="64" fontSize="24" color="#4B5563"/>
            <text name="address" x="40" y="164" width="640" height="80" fontSize="22" color="#2563EB"/>
            <component name="copyBtn" src="Button" x="120" y="268"/>
            <component name="closeBtn" src="Button" x="400" y="268"/>
          </component>
        </package>
        """;

    private static PageAddressDialog? _current;

    private readonly string _address;

    private PageAddressDialog(string address)
    {
        _address = address;
        if (UIPackage.GetByName(PackageName) is null) UIPackage.AddPackage(AssetPath, Load);
        contentPane = UIPackage.CreateObject(PackageName, ComponentName)?.asCom
            ?? throw new InvalidOperationException($"The support UI package has no component {ComponentName}.");
        var chinese = Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        Child("caption").text = chinese ? "无法打开网页" : "The page could not be opened";
        Child("hint").text = chinese ? "这台设备上没有可用的浏览器。请在浏览器中打开以下地址：" : "No browser could be opened here. Open this address in a browser:";
        Child("address").text = address;
        Child("copyBtn").text = chinese ? "复制地址" : "Copy address";
        Child("closeBtn").text = chinese ? "关闭" : "Close";
        Child("copyBtn").onClick.Add(() => Clipboard.Text = _address);
        Child("closeBtn").onClick.Add(Close);
        modal = true;
        sortingOrder = DialogSortingOrder;
    }

    /// <summary>Shows <paramref name="address"/>, in place of an address shown before.</summary>
    public static void ShowFor(string address)
    {
        _current?.Close();
        _current = new PageAddressDialog(address);
        _current.Show();
    }

    public override void OnShown() => Center();

    private void Close()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        if (isDisposed) return;
        HideImmediately();
        Dispose();
    }

    private GObject Child(string name) =>
        contentPane!.GetChild(name) ?? throw new InvalidOperationException($"The support dialog has no child {name}.");

    private static object? Load(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.None;
        return name == AssetPath && extension == ".xml" ? Xml : null;
    }
}
