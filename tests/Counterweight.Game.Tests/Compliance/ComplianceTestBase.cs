using Counterweight.Engine;
using Counterweight.Engine.Compliance;
using Counterweight.Game.Compliance;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Compliance;

/// <summary>A fresh world and preference folder with the local compliance service installed (optionally scripted).</summary>
public abstract class ComplianceTestBase : SpineTestBase
{
    protected readonly string PrefsDir = Path.Combine(Path.GetTempPath(), "cw-compliance-" + Guid.NewGuid().ToString("N"));
    protected LocalAntiAddictionService Service = null!;
    protected readonly List<(AddictionCallbackType Code, AntiAddictionExtras Extras)> Received = new();

    protected ComplianceTestBase() => PlayerPrefs.Open(PrefsDir);

    /// <summary>Installs a service with the script; the real-name step is the given one (none: everyone is let in).</summary>
    protected TapAntiAddiction StartClient(IRealNameStep? step, params ScriptedMessage[] script)
    {
        Service = new LocalAntiAddictionService(script) { RealNameStep = step ?? new FakeRealName(adultOnRecord: true) };
        AntiAddictionServices.Install(Host.World, Service);
        var client = TapAntiAddiction.Instance;
        client.InfoMsgNotify += (code, extras) => Received.Add((code, extras));
        client.Init(Counterweight.Game.Data.GlobalGameData.AntiAddictionClientId, new Counterweight.Game.Ui.PanelRealNameStep());
        return client;
    }

    protected int[] ReceivedCodes => Received.Select(r => (int)r.Code).ToArray();

    protected int Count(string call) => Service.Calls.Count(c => c == call);

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(PrefsDir, recursive: true); } catch (IOException) { }
    }

    protected static ScriptedMessage At(double after, int code) => new() { After = after, Code = code };
}

/// <summary>A real-name step that records when it is shown and lets the test answer for the player.</summary>
public sealed class FakeRealName(bool adultOnRecord) : IRealNameStep
{
    public int Shown;
    private Action? m_Confirm;

    public bool HasAdultVerification { get; set; } = adultOnRecord;

    public bool Show(Action adultConfirmed)
    {
        Shown++;
        m_Confirm = adultConfirmed;
        return true;
    }

    public void ConfirmAdult()
    {
        HasAdultVerification = true;
        m_Confirm?.Invoke();
    }
}
