namespace Halvo.Tech;

/// <summary>The runner module's configuration entry: the templates its asset folders offer.</summary>
public class RunnerModuleConfig : TemplateFoldersModuleConfig
{
    public const string OBJECTS_ASSET_PATH = "Assets/Halvo/Modules/Runner-Module/Prefabs/Objects";
    public const string SETUP_ASSET_PATH = "Assets/Halvo/Modules/Runner-Module/Prefabs/Setup";
}
