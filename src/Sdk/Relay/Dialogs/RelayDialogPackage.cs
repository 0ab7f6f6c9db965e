/*
 * Supplies the layouts of the channel's dialogs from a string constant, so no asset file has to
 * ship with them. The RelayDialog constructor calls Ensure before it creates its component; Ensure
 * registers the package under AssetPath, and Load answers the UI library's request for that path
 * with the XML. The layouts and the dialog classes are tied together by plain strings: each dialog
 * passes a component name such as "PayDialog" to its base constructor and looks up children such
 * as "payBtn" or "price" by name. A renamed component or child still compiles, but the dialog's
 * constructor then throws InvalidOperationException. The only state is the UI library's own
 * package registry, which Ensure consults on each call.
 */
using Facets;

namespace Sdk.Relay;

/// <summary>The channel package's own UI package, built in: its dialogs and their button.</summary>
internal static class RelayDialogPackage
{
    /// <summary>
    /// Must equal the name attribute of the package element in the XML below. Ensure looks the
    /// package up by this name and RelayDialog creates its components from it, so a change on one
    /// side only would leave the dialogs without their package.
    /// </summary>
    public const string Name = "RelaySDK";

    /// <summary>
    /// A lookup key rather than a file on disk: Ensure hands it to the UI library and Load compares
    /// the requested name with it. Both use this constant, so they cannot drift apart.
    /// </summary>
    private const string AssetPath = "RelaySDK/Dialogs";

    // In the launcher's look and design pixels (1920 x 1080): white cards with a badge, dark headings, pill buttons,
    // the primary one blue. Chinese first, English in the "en" branch the launcher picks from the system language.
    private const string Xml = """
        <package name="RelaySDK">
          <component name="Button" extension="button" width="360" height="96">
            <controller name="button" pages="up,down,disabled" selected="up"/>
            <graph name="bg" width="360" height="96" type="roundRect" corner="48" fillColor="#3B82F6" gear="button:up,disabled" relations="width,height"/>
            <graph name="bgDown" width="360" height="96" type="roundRect" corner="48" fillColor="#2563EB" gear="button:down" relations="width,height"/>
            <text name="title" width="360" height="96" align="center" vAlign="middle" color="#FFFFFF" fontSize="36" relations="width,height"/>
          </component>
          <component name="SoftButton" extension="button" width="360" height="96">
            <controller name="button" pages="up,down,disabled" selected="up"/>
            <graph name="bg" width="360" height="96" type="roundRect" corner="48" fillColor="#E3EAF5" gear="button:up,disabled" relations="width,height"/>
            <graph name="bgDown" width="360" height="96" type="roundRect" corner="48" fillColor="#CBD7EA" gear="button:down" relations="width,height"/>
            <text name="title" width="360" height="96" align="center" vAlign="middle" color="#1F2937" fontSize="36" relations="width,height"/>
          </component>
          <component name="Card" width="1000" height="560">
            <graph name="back" width="1000" height="560" type="roundRect" corner="36" fillColor="#FFFFFF" lineSize="2" lineColor="#D5DEEA" relations="width,height"/>
            <graph name="badge" x="460" y="-40" width="80" height="80" type="ellipse" fillColor="#3B82F6" lineSize="6" lineColor="#FFFFFF"/>
            <graph name="badgeMark" x="486" y="-14" width="28" height="28" type="roundRect" corner="8" fillColor="#FFFFFF"/>
          </component>
          <component name="LoginDialog" width="1000" height="560" opaque="true">
            <component name="card" src="Card"/>
            <text name="caption" x="60" y="60" width="880" height="72" align="center" vAlign="middle" fontSize="48" color="#1F2937" text="渠道账号登录">
              <branch name="en" text="Channel account"/>
            </text>
            <text name="hint" x="100" y="160" width="800" height="48" vAlign="middle" fontSize="30" color="#6B7280" text="账号名">
              <branch name="en" text="Account name"/>
            </text>
            <graph name="fieldBack" x="100" y="216" width="800" height="96" type="roundRect" corner="24" fillColor="#F3F6FB" lineSize="2" lineColor="#D5DEEA"/>
            <text name="account" x="132" y="216" width="736" height="96" vAlign="middle" singleLine="true" fontSize="36" color="#1F2937"/>
            <component name="cancelBtn" src="SoftButton" x="120" y="404" title="取消">
              <branch name="en" title="Cancel"/>
            </component>
            <component name="loginBtn" src="Button" x="520" y="404" title="登录">
              <branch name="en" title="Log in"/>
            </component>
          </component>
          <component name="PayDialog" width="1000" height="560" opaque="true">
            <component name="card" src="Card"/>
            <text name="caption" x="60" y="60" width="880" height="72" align="center" vAlign="middle" fontSize="48" color="#1F2937" text="确认支付">
              <branch name="en" text="Confirm payment"/>
            </text>
            <text name="goods" x="60" y="170" width="880" height="56" align="center" vAlign="middle" fontSize="36" color="#374151"/>
            <text name="price" x="60" y="240" width="880" height="80" align="center" vAlign="middle" fontSize="56" color="#1D4ED8"/>
            <component name="cancelBtn" src="SoftButton" x="70" y="404" width="270" title="取消">
              <branch name="en" title="Cancel"/>
            </component>
            <component name="failBtn" src="SoftButton" x="365" y="404" width="270" title="模拟失败">
              <branch name="en" title="Fail"/>
            </component>
            <component name="payBtn" src="Button" x="660" y="404" width="270" title="支付">
              <branch name="en" title="Pay"/>
            </component>
          </component>
          <component name="ExitDialog" width="1000" height="460" opaque="true">
            <component name="card" src="Card" width="1000" height="460"/>
            <text name="caption" x="60" y="110" width="880" height="72" align="center" vAlign="middle" fontSize="48" color="#1F2937" text="要退出游戏吗？">
              <branch name="en" text="Leave the game?"/>
            </text>
            <component name="exitBtn" src="SoftButton" x="120" y="304" title="退出">
              <branch name="en" title="Exit"/>
            </component>
            <component name="continueBtn" src="Button" x="520" y="304" title="继续游戏">
              <branch name="en" title="Continue"/>
            </component>
          </component>
          <component name="PrivacyDialog" width="1000" height="500" opaque="true">
            <component name="card" src="Card" width="1000" height="500"/>
            <text name="caption" x="60" y="60" width="880" height="72" align="center" vAlign="middle" fontSize="48" color="#1F2937" text="渠道隐私协议">
              <branch name="en" text="Channel privacy agreement"/>
            </text>
            <text name="content" x="100" y="160" width="800" height="140" fontSize="32" leading="12" color="#374151"
                  text="渠道服务会保存你的账号名、登录记录和支付记录，用于提供登录和支付。同意后继续。">
              <branch name="en" text="The channel keeps your account name, login sessions and payment records to provide login and payment. Agree to continue."/>
            </text>
            <component name="declineBtn" src="SoftButton" x="120" y="344" title="不同意">
              <branch name="en" title="Decline"/>
            </component>
            <component name="agreeBtn" src="Button" x="520" y="344" title="同意">
              <branch name="en" title="Agree"/>
            </component>
          </component>
        </package>
        """;

    /// <summary>Adds the package unless it is already there.</summary>
    public static void Ensure()
    {
        // Asking the registry, instead of keeping a flag here, makes repeated calls cheap and
        // harmless: the first dialog adds the package, later ones find it, and if it has been
        // removed in between it is added again. RelaySdk.Install closes dialogs but leaves the
        // package registered. The check and the add are not locked together; they rely on dialogs
        // being built on the main thread only.
        if (UIPackage.GetByName(Name) is null) UIPackage.AddPackage(AssetPath, Load);
    }

    /// <summary>
    /// Resource callback given to AddPackage. It decides by name and extension alone; the requested
    /// type plays no part.
    /// </summary>
    private static object? Load(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        // An out parameter has to be set on every path, also when null is returned. None fits
        // because the XML is a compile-time constant, which leaves nothing to release.
        destroyMethod = DestroyMethod.None;
        // Both parts must match exactly, case included: "RelaySDK/Dialogs" with ".xml" gets the
        // layout text, while the same name with ".png", or another name with ".xml", gets null. An
        // image or sound added to the layouts would therefore need its own case here.
        return name == AssetPath && extension == ".xml" ? Xml : null;
    }
}
