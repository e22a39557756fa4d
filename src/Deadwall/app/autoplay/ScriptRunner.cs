using System.Collections;

namespace Deadwall.Autoplay;

/// <summary>
/// Runs a script written as nested iterators, one step per frame: <c>yield return null</c> waits a
/// frame, <c>yield return</c> of another iterator runs it to its end first. Iterators are made once
/// per step of the script (a shop visit, a click), never per frame.
/// </summary>
public sealed class ScriptRunner
{
    const int MaxStepsPerFrame = 256;
    readonly Stack<IEnumerator> stack = new();

    public bool Running => stack.Count > 0;

    public void Start(IEnumerator script)
    {
        stack.Clear();
        stack.Push(script);
    }

    public void Stop() => stack.Clear();

    /// <summary>Advances until the script waits for the next frame or ends.</summary>
    public void Step()
    {
        for (int guard = 0; guard < MaxStepsPerFrame && stack.Count > 0; guard++)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator child)
            {
                stack.Push(child);
                continue;
            }
            return; // waits a frame
        }
    }
}
