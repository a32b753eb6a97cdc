using GrimTrail.Engine.Objects;

namespace GrimTrail.Persistence;

/// <summary>The small XML save document ("Data/Save.xml"): a template writer, a reader that logs, an updater and a clear.</summary>
public sealed class SaveXML : Component
{
    public static SaveXML? instance;

    public void Save() { }

    public void Load() { }

    public void ClearAllSave() { }
}
