using Quillby.Engine;

namespace Library.Extensions;

/// <summary>
/// One read of a stored file, run by a step routine: from the writable root or the built-in texts within the frame
/// of <see cref="Start"/>, else from the shipped root, through a web request when that root is a URL.
/// </summary>
public sealed class ReadOperation
{
    public string file;

    /// <summary>The default text until the read completes, then the text read.</summary>
    public string? data;

    private Action<string?>? _action;

    public ReadOperation(string file, string? defaultData)
    {
        this.file = file;
        data = defaultData;
    }

    public bool isComplete { get; private set; }

    /// <summary>Sets (replaces) the callback that receives the result once the read finishes.</summary>
    public ReadOperation OnComplete(Action<string?> onCompleteAction)
    {
        _action = onCompleteAction;
        return this;
    }

    /// <summary>Starts the read on <paramref name="component"/>; it ends with that component's step routines.</summary>
    public ReadOperation Start(Component component)
    {
        component.StartRoutine(Read());
        return this;
    }

    public IEnumerator<Wait> Read()
    {
        var text = StorageManager.ReadNow(file, null);
        if (text is not null)
        {
            Finish(text);
            yield break;
        }

        // A name that leaves its root throws here, as a missing file does.
        var uri = StoragePath.Join(StorageManager.ExternalLocation, file);
        if (!StorageManager.IsFileExist(uri)) uri = StoragePath.Join(StorageManager.InternalLocation, file);

        if (!uri.Contains("://", StringComparison.Ordinal))
        {
            // A missing or unreadable file throws here: the read stays unfinished and its callback uncalled.
            Finish(BoundedFile.ReadAllText(uri, StorageManager.MaxReadBytes));
            yield break;
        }

        using (var request = WebRequest.Get(uri))
        {
            while (!isComplete)
            {
                yield return request.Send();
                isComplete = request.IsDone;
            }
            // On an error the default text stays.
            if (request.Error is null) data = request.Text;
        }
        _action?.Invoke(data);
    }

    private void Finish(string text)
    {
        data = text;
        isComplete = true;
        _action?.Invoke(text);
    }
}
