namespace Counterweight.Engine.Tests.Documents;

/// <summary>A world with the document loader installed, a temporary assets folder and the log captured.</summary>
public abstract class DocumentFixture : IDisposable
{
    protected readonly TempAssets m_Assets = new();
    protected readonly LogCapture m_Log = new();
    protected readonly HeadlessHost m_Host = new(frameTime: 0.02);

    protected DocumentFixture()
    {
        DocProbe.Events.Clear();
        EngineBootstrap.Install(m_Host.World);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Log.Dispose();
        m_Assets.Dispose();
    }
}
