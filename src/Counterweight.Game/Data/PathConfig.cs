namespace Counterweight.Game.Data;

public static class PathConfig
{
    /// <summary>Folder of the JSON tables in the resource store.</summary>
    public const string JSONCONFIG = "Jsons/";
}
