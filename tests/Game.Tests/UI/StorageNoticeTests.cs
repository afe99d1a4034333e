using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.UI;

/// <summary>A data folder that refuses writes is told to the player on screen, once.</summary>
public class StorageNoticeTests : IDisposable
{
    readonly TestRuntime m_Test = new();
    public void Dispose() => m_Test.Dispose();

    static StorageNotice Notice() => EngineObject.FindObjectOfType<StorageNotice>();

    [Fact]
    public void A_refused_write_is_shown_once_without_taking_presses_and_then_goes()
    {
        m_Test.Runtime.GetSystem<StorageNotice.Watcher>();
        Directory.CreateDirectory(m_Test.DataPath);
        var file = m_Test.Runtime.SaveFiles.Open("gameData.es3");
        file.Save("coins", 3);
        Assert.True(file.TryCommit());
        m_Test.Step();
        Assert.Null(Notice());

        // A folder where the file should be: the rename over it fails, as on a read-only or full disk.
        File.Delete(Path.Combine(m_Test.DataPath, "gameData.es3"));
        Directory.CreateDirectory(Path.Combine(m_Test.DataPath, "gameData.es3"));
        file.Save("coins", 4);
        using var log = Log.Capture();
        Assert.False(file.TryCommit());
        m_Test.Step();
        var notice = Notice();
        Assert.NotNull(notice);
        Assert.Contains(StorageNotice.TEXT, notice.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.All(notice.GetComponentsInChildren<Graphic>(), g => Assert.False(g.raycastTarget));

        m_Test.Step((int)((StorageNotice.SHOW_FOR + StorageNotice.FADE_FOR) * 60) + 2);
        Assert.Null(Notice());
        Assert.False(file.TryCommit());
        m_Test.Step(2);
        Assert.Null(Notice());
        Assert.Single(log.Warnings);
    }
}
