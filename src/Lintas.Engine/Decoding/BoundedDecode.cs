namespace Lintas.Engine;

/// <summary>
/// Runs a picture or sound library over a player's file with a time limit. The libraries are not ours, so
/// whatever they throw becomes a few words, and a decode still running at the limit is given up: its reader is
/// abandoned (it stops at its next read) and the caller goes on without it.
/// </summary>
public static class BoundedDecode
{
    public static T? Run<T>(byte[] data, TimeSpan limit, Func<GuardedInput, T?> decode, out string problem) where T : class
    {
        var input = new GuardedInput(data);
        T? result = null;
        string why = "";
        var worker = new Thread(() =>
        {
            try
            {
                result = decode(input);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                why = Describe(ex);
            }
            catch (OutOfMemoryException)
            {
                why = "it needs more memory than the game can give it";
            }
        }, maxStackSize: 16 << 20)
        {
            IsBackground = true,
            Name = "decode",
        };
        worker.Start();
        if (!worker.Join(limit))
        {
            input.Abandon();
            problem = "it took too long to read";
            return null;
        }
        problem = result == null && why.Length == 0 ? "it is damaged" : why;
        return result;
    }

    private static string Describe(Exception ex) => ex switch
    {
        // Our own reader's words are already the player's.
        InputRefusedException => ex.Message,
        _ => "it is damaged: " + ex.GetType().Name + (string.IsNullOrWhiteSpace(ex.Message) ? "" : ": " + Clean(ex.Message)),
    };

    // Library messages can carry raw bytes of the file (a chunk's name); keep them to one printable line.
    private static string Clean(string message)
    {
        var chars = message.Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        var s = new string(chars);
        return s.Length > 80 ? s[..80] : s;
    }
}
