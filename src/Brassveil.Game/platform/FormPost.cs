using Brassveil.Runtime;

namespace Brassveil.Game.Platform;

/// <summary>A form post under way in the background. A routine yields it and reads <see cref="Result"/> once it is done, on the frame thread.</summary>
public sealed class FormPost : IAsyncOperation
{
    private readonly Task<FormPostResult> task;

    internal FormPost(Task<FormPostResult> task) => this.task = task;

    public bool IsDone => task.IsCompleted;

    /// <summary>The outcome; asking before <see cref="IsDone"/> is a fault of the caller.</summary>
    public FormPostResult Result => IsDone
        ? task.Result
        : throw new InvalidOperationException("the form post is still under way");
}
