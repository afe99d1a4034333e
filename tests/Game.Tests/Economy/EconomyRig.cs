/*
 * Gives economy tests a running SDK with a DBManager, a CurrencyManager and any extra types they
 * ask for. The constructor passes SdkRig a callback that attaches a hand-built coin counter to the
 * manager, and the properties look things up through that SdkRig. AcrossRestart creates the rigs
 * itself, one per runtime, to show what outlives a restart.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.Economy;

/// <summary>An SDK root with a currency manager and its coin counter, as the game authors it.</summary>
sealed class EconomyRig : IDisposable
{
    public readonly SdkRig Sdk;
    public CurrencyManager Currency => Sdk.Get<CurrencyManager>();
    public CurrencyPanelUI Counter => Currency.m_CoinsUI;
    public Runtime Runtime => Sdk.Runtime;

    public EconomyRig(Runtime runtime = null, params Type[] more)
    {
        Sdk = new SdkRig(runtime, go =>
        {
            // Only an object carrying a CurrencyManager gets a counter, which is parented below
            // that object.
            if (go.GetComponent<CurrencyManager>() is { } manager) manager.m_CoinsUI = BuildCounter(go.transform);
        }, new[] { typeof(DBManager), typeof(CurrencyManager) }.Concat(more).ToArray());
    }

    public static CurrencyPanelUI BuildCounter(Transform parent)
    {
        var canvas = UIFactory.CreateCanvas("CoinCanvas", 20);
        canvas.transform.SetParent(parent, false);
        var panel = UIFactory.CreateRect("CoinCounter", canvas.transform).gameObject.AddComponent<CurrencyPanelUI>();
        panel.CurrencyImage = UIFactory.CreateImage("Coin", panel.transform, Color.white, new Vector2(80, 80));
        panel.CurrencyText = UIFactory.CreateText("Count", panel.transform, "0", 60f, new Vector2(200, 80));
        return panel;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Sdk.Step(frames, dt);

    public void Dispose() => Sdk.Dispose();

    /// <summary>Runs <paramref name="body"/> in two runtimes in turn over one data folder.</summary>
    public static void AcrossRestart(Action<EconomyRig> first, Action<EconomyRig> second)
    {
        // A new GUID per call gives every restart test its own folder, so parallel or earlier runs
        // cannot leak a balance into it.
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The using disposes the first runtime before the second one opens the same folder,
            // which is what makes this a restart.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) first(new EconomyRig(rt));
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) second(new EconomyRig(rt));
        }
        finally
        {
            // Failing to delete the folder, or finding none, must not hide the outcome of the test
            // body.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
