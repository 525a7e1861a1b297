namespace Cinder.Game.Tests;
