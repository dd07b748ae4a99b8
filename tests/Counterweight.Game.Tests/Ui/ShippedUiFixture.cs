using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The shipped main scene with its panels, headless, in one language, with a fresh preference store.</summary>
public abstract class ShippedUiFixture : IDisposable
{
    protected readonly string Prefs = Directory.CreateTempSubdirectory("cw-ui").FullName;
    protected HeadlessHost Host = null!;
    protected GameMgr Mgr = null!;
    protected UIManager Ui = null!;

    protected void Load(Language language, Vector2? screen = null)
    {
        // The test's own run, in the language --lang would set and with a fresh preference store.
        var run = new RunContext { AssetRoot = Resources.Root, Language = (RunLanguage)(int)language };
        run.Preferences.Open(Prefs);
        Host = new HeadlessHost(context: run);
        if (screen is { } s) { Host.World.ScreenWidth = (int)s.X; Host.World.ScreenHeight = (int)s.Y; }
        EngineBootstrap.Install(Host.World);
        Assert.True(Host.World.LoadScene(HeadlessPlay.MainScene));
        Host.Frame();
        Mgr = GameMgr.Instance!;
        Ui = UIManager.Instance!;
    }

    protected void StartLevel(int id, GameType type)
    {
        Assert.True(LevelStarter.Start(id, type));
        // Waits for the countdown to end as well, since the state can be Ing while it is still
        // running.
        Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Ing && !Mgr.StarGameCutDowning, 15));
    }

    /// <summary>Taps the screen point through the input, pressed for one frame.</summary>
    protected void TapAt(Vector2 screen)
    {
        Host.Input.Pointer = screen;
        // The pointer rests at the point for one frame before the press.
        Host.Frame();
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    public virtual void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(Prefs, recursive: true); } catch (IOException) { }
    }
}
