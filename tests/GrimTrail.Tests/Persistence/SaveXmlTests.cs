/*
 * Exercises the SaveXML component against real files in a temporary directory. Open starts a small
 * runtime whose only screen creates the component, Write plants a file and Document reads the
 * result back from disk. The operations do not do what their names suggest: Load updates the file,
 * Save only reads it and logs what it finds, and ClearAllSave puts the template back. Whether a
 * test writes its file before or after Open decides if the damage is met at the start or by the
 * operation. Dispose clears the shared instance and deletes the directory.
 */
using System.Xml;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Tests.Persistence;

public sealed class SaveXmlTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each case, so the random name gives every case
    /// its own directory.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "grimtrail-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One sink serves every runtime of a case, which is why some tests note the line count first
    /// and look only at what follows.
    /// </summary>
    private readonly MemoryLogSink log = new();

    private string SaveFile => Path.Combine(directory, "Data", "Save.xml");

    [Fact]
    public void A_first_launch_writes_the_template_inside_the_data_directory_and_reading_it_logs_nothing()
    {
        var save = Open();

        Assert.Equal(SaveFile, save.SavePath);
        Assert.Equal(Path.Combine(directory, "Assets", "Data", "Save.xml"), save.TemplatePath);
        var root = Document().DocumentElement!;
        Assert.Equal("Information", root.Name);
        Assert.Equal(["Nick", "Car", "User", "User"], root.ChildNodes.Cast<XmlNode>().Select(n => n.Name));
        Assert.Equal(["Mivron", "Player1", "Player2", "Player3"], root.ChildNodes.Cast<XmlNode>().Select(n => n.InnerText));
        var car = root["Car"]!;
        Assert.Equal(["Open", "Fuel", "Nitro", "Engine", "Ammo", "Wheels"], car.Attributes.Cast<XmlAttribute>().Select(a => a.Name));
        Assert.Equal(["1", "0", "0", "0", "0", "0"], car.Attributes.Cast<XmlAttribute>().Select(a => a.Value));
        var users = root.SelectNodes("User")!.Cast<XmlElement>().Select(u => (u.GetAttribute("Top"), u.GetAttribute("Result"))).ToArray();
        Assert.Equal([("2", "100"), ("3", "10")], users);

        // Save logs the content of an Element1 entry, as the next test shows. The template has
        // none, so the count must not move.
        var before = log.Lines.Count;
        save.Save();
        Assert.Equal(before, log.Lines.Count);
        Assert.Empty(Directory.GetFiles(directory, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Updating_fills_an_empty_entry_and_reading_then_logs_it()
    {
        // Written before Open, so the start finds a save and does not put the template in its
        // place.
        Write("<Information><Nick>Mivron</Nick><Element1 /></Information>");
        var save = Open();

        save.Load();

        Assert.Equal("NewElement", Document().SelectSingleNode("Information/Element1")!.InnerText);
        save.Save();
        Assert.Contains((LogLevel.Debug, "NewElement"), log.Lines);
    }

    [Fact]
    public void Clearing_starts_the_file_afresh_from_the_template()
    {
        Write("<Information><Nick>Someone</Nick><Element1>kept</Element1></Information>");
        var save = Open();

        save.ClearAllSave();

        Assert.Equal(["Nick", "Car", "User", "User"], Document().DocumentElement!.ChildNodes.Cast<XmlNode>().Select(n => n.Name));
        Assert.Equal("Mivron", Document().DocumentElement!["Nick"]!.InnerText);
    }

    /// <summary>
    /// The contents cover an element cut off in the middle, text that is no XML, a document type
    /// with an entity, and null for a file that is gone. Each has to give one error and leave the
    /// disk as it was.
    /// </summary>
    [Theory]
    [InlineData("<Information><Nick>Mivron</Nick><Element1>", "Save")]
    [InlineData("<Information><Nick>Mivron</Nick><Element1>", "Load")]
    [InlineData("<Information><Nick>Mivron</Nick><Element1>", "ClearAllSave")]
    [InlineData("not xml at all", "ClearAllSave")]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><Information><Element1>&e;</Element1></Information>", "Load")]
    [InlineData(null, "Load")]
    [InlineData(null, "ClearAllSave")]
    public void A_damaged_or_missing_file_is_reported_once_and_left_as_it_was(string? content, string operation)
    {
        // The start runs on a good template, so it adds no error of its own; the damage comes
        // afterwards and only the operation meets it.
        var save = Open();
        if (content is null)
        {
            File.Delete(SaveFile);
        }
        else
        {
            Write(content);
        }

        var before = log.Lines.Count;
        // The last arm takes every other name, so a misspelt operation would run ClearAllSave.
        Action run = operation switch
        {
            "Save" => save.Save,
            "Load" => save.Load,
            _ => save.ClearAllSave,
        };
        run();

        // Counts lines of every level, so even a debug line beside the error fails the case.
        var error = Assert.Single(log.Lines.Skip(before));
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("Data/Save.xml", error.Message, StringComparison.Ordinal);
        if (content is null)
        {
            Assert.False(File.Exists(SaveFile), "a missing save was written");
        }
        else
        {
            Assert.Equal(content, File.ReadAllText(SaveFile));
        }

        Assert.Empty(Directory.GetFiles(directory, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The first launch has no file to read and shows how the template is written; the other two
    /// writers begin from a file with a declaration and must drop it when they write.
    /// </summary>
    [Theory]
    [InlineData("first launch")]
    [InlineData("Load")]
    [InlineData("ClearAllSave")]
    public void Written_documents_carry_no_declaration_and_one_that_has_a_declaration_is_read_all_the_same(string writer)
    {
        const string declared = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Information><Nick>Mivron</Nick><Element1 /></Information>";
        if (writer != "first launch")
        {
            Write(declared);
        }

        var save = Open();
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
        if (writer == "Load")
        {
            save.Load();
            save.Save();
            Assert.Contains((LogLevel.Debug, "NewElement"), log.Lines);
        }
        else if (writer == "ClearAllSave")
        {
            save.ClearAllSave();
        }

        Assert.StartsWith("<Information>", File.ReadAllText(SaveFile), StringComparison.Ordinal);
        // Holds for all three writers, because the planted document and the template carry the
        // same Nick.
        Assert.Equal("Mivron", Document().DocumentElement!["Nick"]!.InnerText);
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Save")]
    [InlineData("Load")]
    [InlineData("ClearAllSave")]
    public void A_save_over_the_size_limit_is_refused_unread_and_left_untouched(string operation)
    {
        // Far over the limit, and empty on disk: reading any of it whole would show in the allocations.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        using (var file = File.Create(SaveFile))
        {
            // Sets the length without writing any content, which gives a file of 16 times the
            // limit at little cost.
            file.SetLength(SaveXML.MaxBytes * 16);
        }

        var written = File.GetLastWriteTimeUtc(SaveFile);
        // Taken before Open, so the figure covers both refusals, at the start and by the
        // operation. The counter belongs to this thread, so tests running on others do not add to
        // it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var save = Open();
        var refused = Assert.Single(log.Lines, line => line.Level == LogLevel.Error);
        Assert.StartsWith("Save file Data/Save.xml could not be read (" + SaveFile + "): the file holds " + (SaveXML.MaxBytes * 16) + " bytes", refused.Message, StringComparison.Ordinal);

        Action run = operation switch
        {
            "Save" => save.Save,
            "Load" => save.Load,
            _ => save.ClearAllSave,
        };
        run();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // One refusal comes from the start and one from the operation.
        Assert.Equal(2, log.Lines.Count(line => line.Level == LogLevel.Error && line.Message.Contains("more than the", StringComparison.Ordinal)));
        Assert.Equal(SaveXML.MaxBytes * 16, new FileInfo(SaveFile).Length);
        Assert.Equal(written, File.GetLastWriteTimeUtc(SaveFile));
        // Both refusals together must stay under one limit's worth of memory, a sixteenth of the
        // file, which reading it whole could not do.
        Assert.True(allocated < SaveXML.MaxBytes, $"{allocated} bytes allocated for a refused save");
        Assert.Empty(Directory.GetFiles(directory, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The damage is an attribute cut short, a file of no length, and zero characters after a
    /// complete document. Here Write comes before Open, so the start itself has to report it.
    /// </summary>
    [Theory]
    [InlineData("<Information><Nick>Mivron</Nick><Car Open=\"1\" Fu")]
    [InlineData("")]
    [InlineData("<Information><Nick>Mivron</Nick></Information>\0\0\0\0")]
    public void A_truncated_or_damaged_save_is_reported_when_the_game_starts_and_left_as_it_was(string content)
    {
        Write(content);

        Open();

        var error = Assert.Single(log.Lines, line => line.Level == LogLevel.Error);
        Assert.StartsWith("Save file Data/Save.xml could not be read (" + SaveFile + "): ", error.Message, StringComparison.Ordinal);
        // The message must be longer than its fixed beginning, which proves that some reason
        // follows without tying the test to the parser's wording.
        Assert.True(error.Message.Length > ("Save file Data/Save.xml could not be read (" + SaveFile + "): ").Length, "the reason is missing");
        Assert.Equal(content, File.ReadAllText(SaveFile));
    }

    /// <summary>
    /// No DataDirectory is registered here, unlike in Open. The component then has no save path,
    /// and its operations must pass without an error.
    /// </summary>
    [Fact]
    public void Without_a_data_directory_nothing_is_kept_on_disk()
    {
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Screens.Add(0, "Menu", screen => screen.CreateObject("SaveXML").AddComponent<SaveXML>());
        runtime.Screens.Open("Menu");

        SaveXML.instance!.Load();
        SaveXML.instance.ClearAllSave();

        Assert.Null(SaveXML.instance.SavePath);
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>
    /// Runs after every case. The directory is checked first because the test without a data
    /// directory never creates it.
    /// </summary>
    public void Dispose()
    {
        SaveXML.instance = null;
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The directory service is registered before the screen opens, because the component is
    /// created with the screen and looks at its file at that moment. The result is the static
    /// instance, so a later call replaces it.
    /// </summary>
    private SaveXML Open()
    {
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set(new DataDirectory(directory));
        runtime.Screens.Add(0, "Menu", screen => screen.CreateObject("SaveXML").AddComponent<SaveXML>());
        runtime.Screens.Open("Menu");
        return SaveXML.instance!;
    }

    /// <summary>
    /// Creates the Data folder too, since most callers run before the component has had a chance
    /// to.
    /// </summary>
    private void Write(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, content);
    }

    /// <summary>
    /// Parses the file anew on each call, so assertions see what is on disk and not what the
    /// component holds.
    /// </summary>
    private XmlDocument Document()
    {
        var document = new XmlDocument();
        document.Load(SaveFile);
        return document;
    }
}
