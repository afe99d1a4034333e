namespace Halvo.Tech;

/// <summary>An application-wide manager carried by a direct child of the SDK root.</summary>
public interface IHalvoManager
{
    void Init();
}
