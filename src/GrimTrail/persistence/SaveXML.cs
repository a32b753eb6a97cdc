using System.Globalization;
using System.Text;
using System.Xml;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Persistence;

/// <summary>
/// The small XML save document ("Data/Save.xml"): a template writer, a reader that logs, an updater and a
/// clear. Both of its paths lie in the game's data directory; a runtime without one keeps no file. A
/// missing, damaged or oversized file is reported in the log and left as it is (a damaged one already
/// when the game starts); nothing here throws into a frame. Written documents carry no XML declaration;
/// one that has a declaration is read all the same.
/// </summary>
public sealed class SaveXML : Component
{
    /// <summary>The save document, below the data directory.</summary>
    public const string SaveFile = "Data/Save.xml";

    /// <summary>Where the template is written, below the data directory.</summary>
    public const string TemplateFile = "Assets/Data/Save.xml";

    public const string Root = "Information";
    public const string Entry = "Element1";
    public const string EntryText = "NewElement";

    /// <summary>A save larger than this is not read: the template is a few hundred bytes.</summary>
    public const long MaxBytes = 1 << 20;

    public static SaveXML? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<SaveXML> instanceSlot = new();

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Indent = true,
        OmitXmlDeclaration = true,
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        MaxCharactersInDocument = MaxBytes,
    };

    private XmlDocument? _doc;

    /// <summary>The full path of "Data/Save.xml", or null without a data directory.</summary>
    public string? SavePath { get; private set; }

    /// <summary>The full path of "Assets/Data/Save.xml", or null without a data directory.</summary>
    public string? TemplatePath { get; private set; }

    /// <summary>Logs the text of every "Element1" that has some; changes nothing.</summary>
    public void Save()
    {
        if (SavePath is not { } path)
        {
            return;
        }

        try
        {
            using var stream = OpenForReading(path);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            while (!reader.EOF)
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Name == Entry && !reader.IsEmptyElement)
                {
                    var text = reader.ReadElementContentAsString();
                    if (text.Length > 0)
                    {
                        Runtime.Log.Debug(text);
                    }

                    continue;
                }

                reader.Read();
            }
        }
        catch (Exception failure) when (IsFileFault(failure))
        {
            Report("read", path, failure);
        }
    }

    /// <summary>Sets "Information/Element1" to "NewElement" and writes the document back; a document without it is left alone.</summary>
    public void Load()
    {
        if (SavePath is not { } path || Read(path) is not { } document)
        {
            return;
        }

        if (document.SelectSingleNode(Root + "/" + Entry) is not { } entry)
        {
            Runtime.Log.Warning($"Save file {SaveFile} has no {Root}/{Entry} to update; left as it was");
            return;
        }

        entry.InnerText = EntryText;
        _doc = document;
        Write(document, path);
    }

    /// <summary>Empties the document and starts the file afresh from the template.</summary>
    public void ClearAllSave()
    {
        if (SavePath is not { } path || Read(path) is not { } document)
        {
            return;
        }

        document.RemoveAll();
        _doc = document;
        Write(Template(), path);
    }

    /// <summary>Writes the template document to "Assets/Data/Save.xml", replacing any file there.</summary>
    internal void CreateSave()
    {
        if (TemplatePath is { } path)
        {
            Write(Template(), path);
        }
    }

    /// <summary>The template: a nickname, one car record and two result rows under "Information".</summary>
    internal static XmlDocument Template()
    {
        var document = new XmlDocument { XmlResolver = null };
        var root = document.CreateElement(Root);
        document.AppendChild(root);

        var nick = document.CreateElement("Nick");
        nick.InnerText = "Mivron";
        root.AppendChild(nick);

        var car = document.CreateElement("Car");
        car.SetAttribute("Open", "1");
        car.SetAttribute("Fuel", "0");
        car.SetAttribute("Nitro", "0");
        car.SetAttribute("Engine", "0");
        car.SetAttribute("Ammo", "0");
        car.SetAttribute("Wheels", "0");
        car.InnerText = "Player1";
        root.AppendChild(car);

        root.AppendChild(User(document, "2", "100", "Player2"));
        root.AppendChild(User(document, "3", "10", "Player3"));
        return document;
    }

    protected override void OnCreate()
    {
        instance = this;
        if (Runtime.Services.Get<DataDirectory>() is not { } directory)
        {
            return;
        }

        SavePath = directory.Resolve(SaveFile);
        TemplatePath = directory.Resolve(TemplateFile);

        // A first launch has no save yet: start one from the template so the document always exists.
        // One that is there is looked through once, so that a damaged file shows in the log at start.
        if (SavePath is { } path)
        {
            if (!File.Exists(path))
            {
                Write(Template(), path);
            }
            else
            {
                Check(path);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static XmlElement User(XmlDocument document, string top, string result, string name)
    {
        var user = document.CreateElement("User");
        user.SetAttribute("Top", top);
        user.SetAttribute("Result", result);
        user.InnerText = name;
        return user;
    }

    private static bool IsFileFault(Exception failure)
        => failure is IOException or UnauthorizedAccessException or XmlException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Opens the save for reading; one over <see cref="MaxBytes"/> is refused before a byte of it is read.</summary>
    private static FileStream OpenForReading(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxBytes)
        {
            var length = stream.Length;
            stream.Dispose();
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"the file holds {length} bytes, more than the {MaxBytes} a save may hold"));
        }

        return stream;
    }

    /// <summary>Reads the file through without keeping it, reporting what is wrong with it.</summary>
    private void Check(string path)
    {
        try
        {
            using var stream = OpenForReading(path);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            while (reader.Read())
            {
            }
        }
        catch (Exception failure) when (IsFileFault(failure))
        {
            Report("read", path, failure);
        }
    }

    private XmlDocument? Read(string path)
    {
        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using var stream = OpenForReading(path);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            document.Load(reader);
            return document;
        }
        catch (Exception failure) when (IsFileFault(failure))
        {
            Report("read", path, failure);
            return null;
        }
    }

    /// <summary>Writes through a temporary file renamed into place, so a failed write leaves the old file whole.</summary>
    private void Write(XmlDocument document, string path)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = XmlWriter.Create(stream, WriterSettings))
                {
                    document.Save(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception failure) when (IsFileFault(failure))
        {
            Report("written", path, failure);
            TryDelete(temporary);
        }
    }

    private void Report(string done, string path, Exception failure)
        => Runtime.Log.Error($"Save file {SaveFile} could not be {done} ({path}): {failure.Message}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
