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
        task.Wait();
    }
}
