namespace Kestrel.Update;

/// <summary>One entry of a version file or of the data file: name, length and CRC-32 text of a downloadable file.</summary>
public sealed class VFile
{
    /// <summary>CRC-32 text of the file's bytes.</summary>
    public string hash = "";

    /// <summary>Position of the entry in the data file's table (set when the data file is loaded).</summary>
    public long id;

    /// <summary>File length in bytes.</summary>
    public long len;

    /// <summary>File name relative to the download folder, "/" as separator.</summary>
    public string name = "";

    /// <summary>Byte offset of the content inside the data file; -1 when not inside one.</summary>
    public long offset = -1;

    /// <summary>Writes the record: name, length, hash.</summary>
    public void Serialize(BinaryWriter writer)
    {
        writer.Write(name);
        writer.Write(len);
        writer.Write(hash);
    }

    /// <summary>Reads the record: name, length, hash. A field that cannot be in the file is a read error.</summary>
    public void Deserialize(BinaryReader reader)
    {
        name = VersionFileReader.ReadText(reader, "name");
        len = reader.ReadInt64();
        if (len < 0) throw new InvalidDataException($"The entry '{name}' has the negative length {len}.");
        hash = VersionFileReader.ReadText(reader, "hash");
    }

    public override string ToString() => $"{name} ({len} bytes, {hash})";
}
