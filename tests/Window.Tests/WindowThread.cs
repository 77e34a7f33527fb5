using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;

namespace Velta.Window.Tests;

/// <summary>
/// The one hidden window of the test run, on a thread of its own: a GL context is current on the thread
/// that made it, and xunit moves tests between threads. Test bodies run on this thread through <see cref="Run"/>.
/// </summary>
internal static class WindowThread
{
    private static readonly TimeSpan HangTimeout = TimeSpan.FromSeconds(90);
    private static readonly BlockingCollection<Action> s_work = [];
    private static readonly Lazy<Exception?> s_started = new(Start);
    private static DesktopRenderer? s_renderer;
    private static DesktopWindow? s_window;

    public static DesktopRenderer Renderer => s_renderer ?? throw new InvalidOperationException("The window thread has not started.");

    /// <summary>Runs the body on the window thread; a machine without a display throws <see cref="WindowUnavailableException"/>, reported as a skip.</summary>
    public static void Run(Action body)
    {
        if (s_started.Value is { } failure)
        {
            throw failure is WindowUnavailableException w ? new WindowUnavailableException(w.Message) : new InvalidOperationException("The test window failed to start.", failure);
        }
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                // Each test gets fresh GPU copies; the window and programs stay.
                s_renderer?.ReleaseResources();
                done.Set();
            }
        });
        if (!done.Wait(HangTimeout))
        {
            throw new TimeoutException($"The window test did not finish within {HangTimeout.TotalSeconds} s.");
        }
        error?.Throw();
    }

    private static Exception? Start()
    {
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                s_window = DesktopWindow.Open(new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Resizable = false, Title = "Velta tests" });
                s_renderer = new DesktopRenderer();
            }
            catch (Exception e)
            {
                failure = e;
            }
            ready.Set();
            if (failure is not null)
            {
                return;
            }
            foreach (var work in s_work.GetConsumingEnumerable())
            {
                work();
            }
        })
        {
            IsBackground = true,
            Name = "GL window",
        };
        thread.Start();
        ready.Wait();
        if (failure is null)
        {
            // The GL driver's own exit handlers crash when a context is still live on another thread,
            // so the window is closed on its thread before the process ends.
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Close();
        }
        return failure;
    }

    private static void Close()
    {
        using var closed = new ManualResetEventSlim();
        try
        {
            s_work.Add(() =>
            {
                try
                {
                    s_renderer?.ReleaseResources();
                    s_renderer?.Dispose();
                    s_window?.Dispose();
                }
                finally
                {
                    closed.Set();
                }
            });
            s_work.CompleteAdding();
        }
        catch (InvalidOperationException)
        {
            return; // already closed
        }
        closed.Wait(TimeSpan.FromSeconds(10));
    }
}
