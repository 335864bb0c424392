using System.Text;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Progress;

/// <summary>
/// A save that falls in the middle of a run (a rank-up), written beside the game: the record's
/// bytes are taken in the frame, into buffers kept for it, so the frame makes nothing, and the
/// file is written on a pool thread the same crash-safe way as every save. The next save of the
/// record, and the end of the session, wait for it first, so saves reach the disk in the order
/// they were made and never write the same file at once.
/// </summary>
public sealed class BackgroundSave : IThreadPoolWorkItem
{
    private readonly MemoryStream m_Buffer = new(2048);
    private readonly BinaryWriter m_Writer;
    private readonly ManualResetEventSlim m_Idle = new(initialState: true);
    private string m_Path = string.Empty;
    private string m_BackupFor = string.Empty;
    private string m_Backup = string.Empty;
    private volatile string? m_Failure;

    public BackgroundSave() => m_Writer = new BinaryWriter(m_Buffer, new UTF8Encoding(false), leaveOpen: true);

    /// <summary>True while a write is under way.</summary>
    public bool isWriting => !m_Idle.IsSet;

    /// <summary>Takes <paramref name="data"/>'s bytes now and writes them to <paramref name="path"/> on a pool thread.</summary>
    public void Start(PlayerData data, string path)
    {
        Wait();
        m_Buffer.SetLength(0);
        SaveFile.WriteInto(data, m_Writer);
        m_Writer.Flush();
        m_Path = path;
        m_Idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits for the write under way, if any; the reason it failed, once, or null.</summary>
    public string? Wait()
    {
        m_Idle.Wait();
        string? failure = m_Failure;
        m_Failure = null;
        return failure;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            if (!ReferenceEquals(m_BackupFor, m_Path))
            {
                m_BackupFor = m_Path;
                m_Backup = m_Path + PlayerData.k_BackupSuffix;
            }

            AtomicFile.WriteAllBytes(m_Path, m_Buffer.GetBuffer().AsSpan(0, (int)m_Buffer.Length), m_Backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            m_Failure = e.Message;
        }
        finally
        {
            m_Idle.Set();
        }
    }
}
