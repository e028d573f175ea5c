namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Calls back into Lua through the .NET machinery that wraps exceptions: a sort, a task.</summary>
[LuaBind]
public static class Wrapped
{
    public static int[] Sort(int[] values, Comparison<int> compare)
    {
        var list = values.ToList();
        list.Sort(compare);
        return [.. list];
    }

    public static void RunAsTask(Action action)
    {
        var task = new Task(action);
        task.RunSynchronously();
        // Run inline, so done by now; the wait rethrows what the action threw.
        if (!task.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the task did not run");
    }
}
