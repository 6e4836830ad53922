using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Runtime.Tests;

/// <summary>
/// Runs a window test in a process of its own, on that process's main thread (where GLFW wants its calls), with one
/// window lifetime per process. raylib's InitWindow goes on into GL set-up even when the window could not be opened
/// (say the X server refused the connection), which is a SIGSEGV: in the test host that aborted the whole run; in a
/// child it fails one test, with the child's output. A window test starts with
/// <c>if (WindowProcess.RunSeparately(this)) return;</c>: in the test host that runs the same test method in a child
/// (this assembly's own entry point); in the child it returns false and the body runs.
/// </summary>
internal static class WindowProcess
{
    private const string ChildVariable = "ZIBBET_WINDOW_TEST";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>
    /// In the test host: runs <paramref name="method"/> of <paramref name="test"/>'s class with <paramref name="args"/>
    /// in a child process and returns true once it passed. In the child: returns false.
    /// </summary>
    public static bool RunSeparately(object test, object?[]? args = null, [CallerMemberName] string method = "")
    {
        if (IsChild) return false;
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: this test opens a window. Run ./test.sh, which gives the tests a screen (Xvfb when there is none).");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        info.ArgumentList.Add(test.GetType().FullName!);
        info.ArgumentList.Add(method);
        foreach (var arg in args ?? []) info.ArgumentList.Add(Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "");
        info.Environment[ChildVariable] = "1";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        child.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Timeout))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"The window test {method} did not end within {Timeout.TotalSeconds:0} s. Output:\n{string.Join('\n', output)}");
        }
        child.WaitForExit(); // drains the output readers
        Assert.True(child.ExitCode == 0, $"The window test {method} failed in its process (exit code {child.ExitCode}). Output:\n{string.Join('\n', output)}");
        return true;
    }

    /// <summary>The child's entry point: TYPE METHOD [ARG…]; exit code 0 when the test passed.</summary>
    public static int Main(string[] args)
    {
        if (!IsChild || args.Length < 2)
        {
            Console.Error.WriteLine("This assembly runs its window tests one per process: TYPE METHOD [ARG…] with " + ChildVariable + "=1.");
            return 2;
        }
        var type = typeof(WindowProcess).Assembly.GetType(args[0], throwOnError: true)!;
        var method = type.GetMethod(args[1], BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingMethodException(type.FullName, args[1]);
        var parameters = method.GetParameters();
        var values = parameters.Select((p, i) => Convert.ChangeType(args[2 + i], p.ParameterType, CultureInfo.InvariantCulture)).ToArray();
        var instance = Activator.CreateInstance(type)!;
        try
        {
            method.Invoke(instance, values);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}
