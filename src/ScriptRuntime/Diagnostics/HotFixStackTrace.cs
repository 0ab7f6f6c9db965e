using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace ScriptRuntime;

/// <summary>Formats the hot-fix frames of the current call stack, one "at Type.Method(...) (at file:line)" per line.</summary>
internal static class HotFixStackTrace
{
    public static string Capture(Assembly hotFix)
    {
        var text = new StringBuilder();
        // File and line come from the symbols loaded with the image; host frames are left out.
        foreach (var frame in new StackTrace(fNeedFileInfo: true).GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.Module.Assembly != hotFix)
                continue;
            var parameters = string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name));
            text.Append("at ").Append(method.DeclaringType?.FullName).Append('.').Append(method.Name)
                .Append('(').Append(parameters).Append(')');
            var file = frame.GetFileName();
            if (file is not null)
                text.Append(" (at ").Append(file).Append(':').Append(frame.GetFileLineNumber()).Append(')');
            text.Append('\n');
        }
        return text.ToString();
    }
}
