namespace EchoMaze.Game;

/// <summary>One pending step of the store's review flow, completed by the store with an error code (0: none).</summary>
public sealed class ReviewOperation
{
    /// <summary>The error code of a completed step that went well.</summary>
    public const int NoError = 0;

    public bool IsDone { get; private set; }

    public int Error { get; private set; }

    /// <summary>The ticket a successful request grants; null for launches and failures.</summary>
    public ReviewInfo? Result { get; private set; }

    /// <summary>An operation that has already completed.</summary>
    public static ReviewOperation Completed(int error = NoError, ReviewInfo? result = null)
    {
        var operation = new ReviewOperation();
        operation.Complete(error, result);
        return operation;
    }

    /// <summary>Completes the step; later calls change nothing.</summary>
    public void Complete(int error = NoError, ReviewInfo? result = null)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Result = result;
        IsDone = true;
    }
}
