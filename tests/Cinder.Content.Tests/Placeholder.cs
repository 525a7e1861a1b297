namespace Cinder.Content.Tests;
