using System.Xml;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Tests.Persistence;

public sealed class SaveXmlTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "grimtrail-save-" + Guid.NewGuid().ToString("N"));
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

        var before = log.Lines.Count;
        save.Save();
        Assert.Equal(before, log.Lines.Count);
        Assert.Empty(Directory.GetFiles(directory, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Updating_fills_an_empty_entry_and_reading_then_logs_it()
    {
        Write("<Information><Nick>Mivron</Nick><Element1 /></Information>");
        var save = Open();

        save.Load();

        Assert.Equal("NewElement", Document().SelectSingleNode("Information/Element1")!.InnerText);
        save.Save();
        Assert.Contains((LogLevel.Information, "NewElement"), log.Lines);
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
        Action run = operation switch
        {
            "Save" => save.Save,
            "Load" => save.Load,
            _ => save.ClearAllSave,
        };
        run();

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

    public void Dispose()
    {
        SaveXML.instance = null;
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private SaveXML Open()
    {
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set(new DataDirectory(directory));
        runtime.Screens.Add(0, "Menu", screen => screen.CreateObject("SaveXML").AddComponent<SaveXML>());
        runtime.Screens.Open("Menu");
        return SaveXML.instance!;
    }

    private void Write(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, content);
    }

    private XmlDocument Document()
    {
        var document = new XmlDocument();
        document.Load(SaveFile);
        return document;
    }
}
