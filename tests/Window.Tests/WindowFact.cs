/*
 * Lets tests that need a real window be skipped, at two stages, when there is none. At discovery
 * the attribute sets Skip if a display is missing, and the discoverer then builds a plain xunit
 * case, otherwise a WindowTestCase. At run time that case wraps the message bus in a SkipBus,
 * which turns a WindowUnavailableException failure into a skip and counts it, so that the summary
 * can be corrected to match.
 */
using Velta.Desktop.Platform;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velta.Window.Tests;

/// <summary>
/// A test that needs the GL window. Skipped with the reason when no display is configured, or when the
/// display refuses the window (<see cref="WindowUnavailableException"/> at run time).
/// </summary>
[XunitTestCaseDiscoverer("Velta.Window.Tests.WindowFactDiscoverer", "Velta.Window.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopWindow.MissingDisplayReason() is { } reason)
        {
            Skip = "Window test skipped: " + reason + ".";
        }
    }
}

public sealed class WindowFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var options = discoveryOptions.MethodDisplayOptionsOrDefault();
        if (factAttribute.GetNamedArgument<string>("Skip") is not null)
        {
            return [new XunitTestCase(diagnostics, display, options, testMethod)];
        }
        return [new WindowTestCase(diagnostics, display, options, testMethod)];
    }
}

/// <summary>Turns a failure caused by a missing window into a skip that carries the reason.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// xunit needs a parameterless constructor to rebuild a serialized case; the error flag stops
    /// code from calling it directly.
    /// </summary>
    [Obsolete("Called by the de-serializer", error: true)]
    public WindowTestCase()
    {
    }

    public WindowTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(diagnostics, display, options, method)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkipBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        if (bus.Skipped > 0)
        {
            // The base run has already counted the replaced failures as failed, so they are moved
            // over: 1 failed and 0 skipped becomes 0 and 1, with the total unchanged.
            summary.Failed -= bus.Skipped;
            summary.Skipped += bus.Skipped;
        }
        return summary;
    }

    private sealed class SkipBus(IMessageBus inner) : IMessageBus
    {
        /// <summary>
        /// The failure message carries exception types as names, not objects, so the comparison is
        /// by full name.
        /// </summary>
        private static readonly string s_type = typeof(WindowUnavailableException).FullName!;

        public int Skipped { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            // Entry 0 is the outermost exception, so a window exception wrapped in another still
            // counts as a failure; WindowThread.Run therefore throws it unwrapped.
            if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 && failed.ExceptionTypes[0] == s_type)
            {
                Skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, "Window test skipped: " + failed.Messages[0]));
            }
            return inner.QueueMessage(message);
        }

        /// <summary>
        /// The inner bus belongs to the caller, so it is not disposed here.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
