# What the packages say about the project, in one place (sourced by scripts/package).
app_id=io.github.retrodesk.Retrodesk
homepage=https://retrodesk.github.io
screenshot="$homepage/screenshots/desktop10.png"
maintainer="The Retrodesk authors <authors@retrodesk.github.io>"
summary="Simulated desktops of classic personal computers"
