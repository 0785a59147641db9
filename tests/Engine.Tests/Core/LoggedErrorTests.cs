/*
 * Checks when a host created with FailOnLoggedError turns a logged error into a
 * LoggedErrorException, during a step or while closing. The tests make their hosts themselves
 * instead of using the shared fixture, because the options vary by row and Dispose itself is
 * expected to throw in one of them.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LoggedErrorTests
{
    sealed class Faulty : Component
    {
        /// <summary>
        /// Static, so that a row can choose the level before the component exists; it has to be set
        /// before the step.
        /// </summary>
        public static LogLevel Level;
        protected internal override void EveryFrame()
        {
            if (Level == LogLevel.Exception) throw new InvalidOperationException("broken every frame");
            Logger.Write(Level, "something to say");
        }
    }

    /// <summary>
    /// Exceptions and errors fail the step, while a warning does not. Announcing errors with
    /// ExpectErrors, or leaving the option off, lets even an exception pass.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Exception, true, false, true)]
    [InlineData(LogLevel.Error, true, false, true)]
    [InlineData(LogLevel.Warning, true, false, false)]
    [InlineData(LogLevel.Exception, true, true, false)]
    [InlineData(LogLevel.Exception, false, false, false)]
    public void A_host_that_fails_on_logged_errors_fails_the_step_that_logged_one(LogLevel level, bool failOn, bool expected, bool fails)
    {
        var host = new HeadlessHost(new HeadlessOptions { FailOnLoggedError = failOn });
        try
        {
            Scenes.Register("Empty", _ => { });
            host.Boot("Empty");
            if (expected) host.ExpectErrors();
            Faulty.Level = level;
            new SceneObject("faulty").AddComponent<Faulty>();
            // Record.Exception returns null when the three frames run through, and the type test
            // below then gives false.
            var error = Record.Exception(() => host.Step(3));
            Assert.Equal(fails, error is LoggedErrorException);
            if (fails) Assert.Equal(level, ((LoggedErrorException)error!).Entry.Level);
        }
        finally
        {
            // A failure is reported once; the close does not fail again.
            host.Dispose();
        }
    }

    [Fact]
    public void An_error_logged_while_closing_fails_the_close()
    {
        var host = new HeadlessHost(new HeadlessOptions { FailOnLoggedError = true });
        Scenes.Register("Empty", _ => { });
        host.Boot("Empty");
        new SceneObject("closer").AddComponent<ErrorOnClose>();
        Assert.Throws<LoggedErrorException>(host.Dispose);
        // The input source has been let go even though Dispose threw, so the failed close does not
        // leave it behind for the next host.
        Assert.Null(Engine.Input.Source);
    }

    sealed class ErrorOnClose : Component
    {
        protected internal override void WhenDestroyed() => Logger.Error("could not let go");
    }
}
