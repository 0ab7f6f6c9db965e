using Facets;

namespace Sdk.Relay;

/// <summary>The channel package's own UI package, built in: its dialogs and their button.</summary>
internal static class RelayDialogPackage
{
    public const string Name = "RelaySDK";

    private const string AssetPath = "RelaySDK/Dialogs";

    private const string Xml = """
        <package name="RelaySDK">
          <component name="Button" extension="button" width="160" height="56">
            <controller name="button" pages="up,down,disabled" selected="up"/>
            <graph name="bg" width="160" height="56" type="roundRect" corner="10" fillColor="#1E7F5C" gear="button:up,disabled"/>
            <graph name="bgDown" width="160" height="56" type="roundRect" corner="10" fillColor="#145C42" gear="button:down"/>
            <text name="title" width="160" height="56" align="center" vAlign="middle" color="#FFFFFF" fontSize="24"/>
          </component>
          <component name="LoginDialog" width="600" height="340" opaque="true">
            <graph name="back" width="600" height="340" type="roundRect" corner="16" fillColor="#F7F7F2" lineSize="2" lineColor="#1E7F5C"/>
            <text name="caption" x="30" y="24" width="540" height="40" fontSize="28" color="#1E7F5C" text="Relay account"/>
            <text name="hint" x="30" y="80" width="540" height="30" fontSize="20" color="#505050" text="Account name"/>
            <graph name="fieldBack" x="30" y="114" width="540" height="56" type="rect" fillColor="#FFFFFF" lineSize="2" lineColor="#909090"/>
            <text name="account" x="42" y="114" width="516" height="56" vAlign="middle" singleLine="true" fontSize="26" color="#202020"/>
            <component name="loginBtn" src="Button" x="90" y="250" title="Log in"/>
            <component name="cancelBtn" src="Button" x="350" y="250" title="Cancel"/>
          </component>
          <component name="PayDialog" width="600" height="340" opaque="true">
            <graph name="back" width="600" height="340" type="roundRect" corner="16" fillColor="#F7F7F2" lineSize="2" lineColor="#1E7F5C"/>
            <text name="caption" x="30" y="24" width="540" height="40" fontSize="28" color="#1E7F5C" text="Relay payment"/>
            <text name="goods" x="30" y="90" width="540" height="40" fontSize="26" color="#202020"/>
            <text name="price" x="30" y="140" width="540" height="40" fontSize="30" color="#C04020"/>
            <component name="payBtn" src="Button" x="20" y="250" title="Pay"/>
            <component name="cancelBtn" src="Button" x="220" y="250" title="Cancel"/>
            <component name="failBtn" src="Button" x="420" y="250" title="Fail"/>
          </component>
          <component name="ExitDialog" width="600" height="280" opaque="true">
            <graph name="back" width="600" height="280" type="roundRect" corner="16" fillColor="#F7F7F2" lineSize="2" lineColor="#1E7F5C"/>
            <text name="caption" x="30" y="40" width="540" height="100" fontSize="28" color="#202020" text="Leave the game?"/>
            <component name="exitBtn" src="Button" x="90" y="190" title="Exit"/>
            <component name="continueBtn" src="Button" x="350" y="190" title="Continue"/>
          </component>
          <component name="PrivacyDialog" width="640" height="380" opaque="true">
            <graph name="back" width="640" height="380" type="roundRect" corner="16" fillColor="#F7F7F2" lineSize="2" lineColor="#1E7F5C"/>
            <text name="caption" x="30" y="24" width="580" height="40" fontSize="28" color="#1E7F5C" text="Relay privacy agreement"/>
            <text name="content" x="30" y="80" width="580" height="180" fontSize="22" color="#202020"
                  text="The Relay channel keeps your account name, login sessions and payment records to provide login and payment. Agree to continue."/>
            <component name="agreeBtn" src="Button" x="110" y="290" title="Agree"/>
            <component name="declineBtn" src="Button" x="370" y="290" title="Decline"/>
          </component>
        </package>
        """;

    /// <summary>Adds the package unless it is already there.</summary>
    public static void Ensure()
    {
        if (UIPackage.GetByName(Name) is null) UIPackage.AddPackage(AssetPath, Load);
    }

    private static object? Load(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.None;
        return name == AssetPath && extension == ".xml" ? Xml : null;
    }
}
