namespace Cinder.Window.Tests;
