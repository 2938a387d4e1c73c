using System.Text;

namespace Searchlight.Desktop.CommandLine;

/// <summary>
/// Standard output that never fails the game: on a full device or a closed pipe a write is dropped, said once on
/// standard error, and the caller goes on as if it had been written.
/// </summary>
internal sealed class ForgivingWriter : TextWriter
{
    private readonly TextWriter m_inner;
    private bool m_failed;

    public ForgivingWriter(TextWriter inner)
    {
        m_inner = inner;
    }

    public override Encoding Encoding => m_inner.Encoding;

    public override void Write(char value) => Try(() => m_inner.Write(value));
    public override void Write(string? value) => Try(() => m_inner.Write(value));
    public override void WriteLine(string? value) => Try(() => m_inner.WriteLine(value));
    public override void Flush() => Try(m_inner.Flush);

    private void Try(Action write)
    {
        if (m_failed)
        {
            return;
        }
        try
        {
            write();
        }
        catch (IOException ex)
        {
            m_failed = true;
            try
            {
                Console.Error.WriteLine($"Searchlight: standard output cannot be written ({ex.Message}); its lines are dropped from here on.");
            }
            catch (IOException)
            {
                // Nowhere left to say it.
            }
        }
    }
}
