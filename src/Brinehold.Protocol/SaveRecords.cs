using System.Text.Json.Nodes;

namespace Brinehold.Protocol;

// The cloud save's bodies. Values are flat keys (see CloudSaveRules) with JSON values the server stores as they are.

public sealed class SaveSyncRequestDto
{
    public int Protocol;
    public string InstallId = "";
    public int SchemaVersion;
    public int CompatLevel;
    public string AppVersion = "";
    public string SaveId = "";
    public long BaseRevision;
    public JsonObject? Changes;
}

public sealed class SaveBootstrapRequestDto
{
    public int Protocol;
    public string InstallId = "";
    public int SchemaVersion;
    public int CompatLevel;
    public string AppVersion = "";
    public string BootstrapId = "";
    public JsonObject? Data;
}

public sealed class SaveSyncResultDto
{
    public string SaveId = "";
    public long Revision;
    public int SchemaVersion;
    public JsonObject? Overrides;
    public List<string>? Rejected;
    public long Score;
}

public sealed class SaveBootstrapResultDto
{
    /// <summary>"uploaded": the sent data is now the account's save; "server": the account already had one, in <see cref="Data"/>.</summary>
    public string Source = "";
    public string SaveId = "";
    public long Revision;
    public int SchemaVersion;
    public JsonObject? Data;
    public long Score;
}

public sealed class SaveDto
{
    public string SaveId = "";
    public long Revision;
    public int SchemaVersion;
    public JsonObject? Data;
    public long Score;
}
