namespace Halvo.Tech;

/// <summary>The forward-stack module's configuration entry: the templates its asset folders offer.</summary>
public class ForwardStackConfig : TemplateFoldersModuleConfig
{
    public const string OBJECTS_ASSET_PATH = "Assets/Halvo/Modules/ForwardStack-Module/Prefabs/Objects";
    public const string SETUP_ASSET_PATH = "Assets/Halvo/Modules/ForwardStack-Module/Prefabs/Setup";
}
