using Kestrel.Settings;

namespace Kestrel.HotFix.Host;

/// <summary>
/// File helpers of the hot-fix loader and the development build step that encrypts the hot-fix assembly. Paths are
/// relative to the working folder (the project folder) unless absolute. Main thread, or any one thread at a time.
/// </summary>
public static class DLLMgr
{
    /// <summary>Where the build step writes the encrypted assembly.</summary>
    public const string BytesPath = "Assets/HotUpdateResources/Dll/HotUpdateScripts.bytes";

    /// <summary>The plain assembly the build step encrypts.</summary>
    public static string DllPath = InitKestrel.DLLPath;

    /// <summary>The whole file's bytes, or null (with the reason logged) when it cannot be read.</summary>
    public static byte[]? FileToByte(string fileUrl)
    {
        try
        {
            return File.ReadAllBytes(fileUrl);
        }
        // Callers take null as "no file"; the log names the file and the reason.
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.PrintError($"{fileUrl}: {exception.Message}");
            return null;
        }
    }

    /// <summary>Creates or replaces the file with the bytes, through a temporary file beside it and a rename, so a
    /// failed write leaves any earlier file whole. True on success; false (with the reason logged) on any failure.</summary>
    public static bool ByteToFile(byte[]? byteArray, string fileName)
    {
        if (byteArray is null) return false;
        var temporary = fileName + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, byteArray);
            File.Move(temporary, fileName, overwrite: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.PrintError($"{fileName}: {exception.Message}");
            if (File.Exists(temporary)) File.Delete(temporary);
            return false;
        }
    }

    /// <summary>Deletes the file at <paramref name="path"/> if there is one, then the folder there with everything in it
    /// if there is one.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>The development build step: encrypts <see cref="DllPath"/> under the development key into
    /// <see cref="BytesPath"/>; logs "DLL转Byte[]出错！" when that fails.</summary>
    public static void MakeBytes() => MakeBytes(DllPath, BytesPath);

    /// <summary>Encrypts the assembly at <paramref name="dllPath"/> under the build's development key (AES-ECB, PKCS#7)
    /// into <paramref name="bytesPath"/>; logs "DLL转Byte[]出错！" and returns false when that fails.</summary>
    public static bool MakeBytes(string dllPath, string bytesPath)
    {
        var encrypted = CryptoHelper.AesEncrypt(FileToByte(dllPath), BuildSettings.Current.DevelopmentKey);
        if (ByteToFile(encrypted, bytesPath)) return true;
        Log.PrintError("DLL转Byte[]出错！");
        return false;
    }
}
