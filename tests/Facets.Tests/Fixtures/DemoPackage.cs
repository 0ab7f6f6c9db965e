namespace Facets.Tests.Fixtures;

/// <summary>A small package with the objects the tests look at; written into the bed's resources as "Facets/Demo".</summary>
internal static class DemoPackage
{
    /// <summary>
    /// Has no extension: Add appends ".xml" for the file, while AddPackage takes the path as it is.
    /// </summary>
    public const string Path = "Facets/Demo";

    /// <summary>
    /// Tests compute their expected values from these numbers, so a change here moves them.
    /// Examples are the Item height of 100, the FirstItem height of 150, the one-second "show"
    /// transition and the fill colours. Order counts as well: "btnType" lists "two" first, so index
    /// 0 is "two" and index 1 is "one".
    /// </summary>
    public const string Xml = """
        <package name="Demo">
          <image name="dot" file="dot.png"/>
          <component name="Button" extension="button" width="200" height="80">
            <controller name="button" pages="up,down,disabled"/>
            <graph name="bg" width="200" height="80" type="rect" fillColor="#2060C0" gear="button:up,disabled"/>
            <graph name="bgDown" width="200" height="80" type="rect" fillColor="#C02020" gear="button:down"/>
            <text name="title" width="200" height="80" align="center" vAlign="middle" color="#FFFFFF" fontSize="40"/>
          </component>
          <component name="Hint" width="800" height="400">
            <controller name="btnType" pages="two,one" selected="0"/>
            <graph name="back" width="800" height="400" type="roundRect" corner="20" fillColor="#F0F0F0" lineSize="4" lineColor="#000000"/>
            <text name="text" x="20" y="20" width="760" height="60" text="中文" color="#000000">
              <branch name="en" text="English"/>
            </text>
            <image name="logo" src="dot" x="700" y="20"/>
            <component name="okBtn" src="Button" x="100" y="300" gear="btnType:two" title="OK"/>
            <component name="okBtn2" src="Button" x="300" y="300" gear="btnType:one" title="OK"/>
            <richtext name="content" x="20" y="100" width="760" height="60" fontSize="30" text="Read [url=1]the terms[/url] now"/>
            <transition name="show">
              <item target="text" type="alpha" time="0" duration="1" from="0" to="1" ease="linear"/>
              <item target="okBtn" type="scale" time="0" duration="1" from="0.1,0.1" to="1,1"/>
            </transition>
          </component>
          <component name="Progress" extension="progressBar" width="400" height="40" max="1" titleType="percent">
            <graph name="bar" width="400" height="40" fillColor="#00FF00"/>
            <text name="title" width="400" height="40" align="center" color="#FFFFFF"/>
          </component>
          <component name="Item" extension="button" width="300" height="100">
            <text name="title" width="300" height="100"/>
          </component>
          <component name="FirstItem" extension="button" width="300" height="150">
            <text name="title" width="300" height="150"/>
          </component>
        </package>
        """;

    /// <summary>
    /// Both files are written before AddPackage is called. The image goes beside the XML because
    /// its file attribute is just "dot.png". The bed must still be in use, since its constructor
    /// points Resources.Root at the folder written to and its Dispose deletes that folder.
    /// </summary>
    public static UIPackage Add(UiBed bed)
    {
        bed.Write(Path + ".xml", Xml);
        bed.WritePng("Facets/dot.png", 8, 8, Engine.Color.Yellow);
        return UIPackage.AddPackage(Path);
    }
}
